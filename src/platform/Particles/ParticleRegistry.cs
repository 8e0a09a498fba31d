using Fusewick.Platform.Core;

namespace Fusewick.Platform.Particles;

/// <summary>The enabled particle systems of an engine, so the host draws them without walking the scene.</summary>
public sealed class ParticleRegistry : IEngineSystem
{
    private readonly List<ParticleSystem> _systems = new(32);

    private ParticleRegistry() { }

    /// <summary>The engine's registry, made and registered on first use.</summary>
    public static ParticleRegistry Of(Engine engine)
    {
        var registry = engine.GetSystem<ParticleRegistry>();
        if (registry is null)
        {
            registry = new ParticleRegistry();
            engine.AddSystem(registry);
        }
        return registry;
    }

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Live particles over every enabled system.</summary>
    public int ParticleCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _systems.Count; i++) total += _systems[i].ParticleCount;
            return total;
        }
    }

    internal void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => _systems.Remove(system);
}
