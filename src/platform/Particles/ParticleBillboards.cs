using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Particles;

/// <summary>
/// Turns every live particle into a quad facing the camera, built from the camera's right and up
/// vectors (so particles seen from above stay round), into one batch per blend mode. Alpha
/// systems go far to near so nearer smoke covers farther smoke. Allocates nothing once the
/// batches have grown.
/// </summary>
public sealed class ParticleBillboards
{
    private readonly List<(float Distance, ParticleSystem System)> _alphaOrder = new(32);

    public ParticleBatch Alpha { get; } = new(ParticleBlend.Alpha);
    public ParticleBatch Additive { get; } = new(ParticleBlend.Additive);

    public void Build(Engine engine, Vector3 eye, Vector3 cameraRight, Vector3 cameraUp)
    {
        Alpha.Clear();
        Additive.Clear();
        _alphaOrder.Clear();
        var systems = ParticleRegistry.Of(engine).Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.ParticleCount == 0) continue;
            if (system.Blend == ParticleBlend.Additive) AddSystem(system, Additive, cameraRight, cameraUp);
            else _alphaOrder.Add((Vector3.DistanceSquared(eye, system.Transform.Position), system));
        }
        SortFarToNear(_alphaOrder);
        for (int i = 0; i < _alphaOrder.Count; i++) AddSystem(_alphaOrder[i].System, Alpha, cameraRight, cameraUp);
    }

    private static void AddSystem(ParticleSystem system, ParticleBatch batch, Vector3 right, Vector3 up)
    {
        bool world = system.SimulationSpace == SimulationSpace.World;
        var toWorld = world ? Matrix4x4.Identity : system.SimulationToWorld;
        var particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var center = world ? p.Position : Vector3.Transform(p.Position, toWorld);
            float half = p.Size * 0.5f;
            batch.Add(center, right * half, up * half, p.Color);
        }
    }

    // Insertion sort: a handful of systems, mostly in last frame's order, and List.Sort with a comparer allocates.
    private static void SortFarToNear(List<(float Distance, ParticleSystem System)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
