using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Redraws every enabled vision cone once per frame, after all the per-frame callbacks, so each
/// cone shows where its guard ended up this frame. Registered with the engine by the first cone.
/// </summary>
public sealed class FieldOfViewSystem : IEngineSystem, IDisposable
{
    /// <summary>From this many cones on, their rays are cast on several threads; a level has far fewer.</summary>
    public const int ParallelFrom = 32;

    private readonly Engine _engine;
    private readonly List<FieldOfView> _cones = new();
    private readonly List<FieldOfView> _drawn = new();
    private ConeWorkers? _workers;

    private FieldOfViewSystem(Engine engine) => _engine = engine;

    public static FieldOfViewSystem Of(Engine engine)
    {
        var system = engine.GetSystem<FieldOfViewSystem>();
        if (system is null)
        {
            system = new FieldOfViewSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    public int Count => _cones.Count;

    /// <summary>The number of cones from which this engine casts on several threads (tests set it).</summary>
    internal int ParallelThreshold { get; set; } = ParallelFrom;

    internal void Add(FieldOfView cone)
    {
        if (!_cones.Contains(cone)) _cones.Add(cone);
    }

    internal void Remove(FieldOfView cone) => _cones.Remove(cone);

    public void LateFrame()
    {
        if (_cones.Count == 0) return;
        // Nothing moves while the cones cast their rays, so the physics world is brought up to
        // date once here instead of before each of the thousands of rays.
        var physics = PhysicsWorld.Of(_engine);
        bool autoSync = physics.AutoSyncTransforms;
        // Only what the rays can strike; a guard's own animated body is not on those layers.
        int layers = 0;
        for (int i = 0; i < _cones.Count; i++) layers |= _cones[i].obstacleMask | _cones[i].targetMask;
        physics.SyncTransforms(layers);
        physics.AutoSyncTransforms = false;
        try
        {
            // What each cone needs from the scene is read in order on this thread; the gather and the
            // rays, which only read the physics world and write the cone, may go to other threads.
            _drawn.Clear();
            for (int i = 0; i < _cones.Count; i++)
            {
                var cone = _cones[i];
                try
                {
                    if (cone.BeginDraw()) _drawn.Add(cone);
                }
                catch (Exception ex)
                {
                    _engine.Log.Error($"[FieldOfView.DrawFieldOfView] {cone.GameObject.Name}: {ex}");
                }
            }
            var workers = _drawn.Count >= ParallelThreshold ? _workers ??= MakeWorkers() : null;
            if (workers is not null && workers.Count > 0)
            {
                if (workers.Run(_drawn) is { } fault) _engine.Log.Error($"[FieldOfView.DrawFieldOfView] {fault}");
            }
            else
            {
                for (int i = 0; i < _drawn.Count; i++)
                {
                    try
                    {
                        _drawn[i].CastRays();
                    }
                    catch (Exception ex)
                    {
                        _engine.Log.Error($"[FieldOfView.DrawFieldOfView] {_drawn[i].GameObject.Name}: {ex}");
                    }
                }
            }
            for (int i = 0; i < _drawn.Count; i++) _drawn[i].EndDraw();
            _drawn.Clear();
        }
        finally
        {
            physics.AutoSyncTransforms = autoSync;
        }
    }

    /// <summary>
    /// Threads beside the main one, which works too: one fewer than the machine's processors, and
    /// no more than seven, so a large machine keeps most of itself for everything else.
    /// </summary>
    private static ConeWorkers MakeWorkers() => new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    public void Dispose()
    {
        _workers?.Dispose();
        _workers = null;
    }
}
