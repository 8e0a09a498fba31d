using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Redraws every enabled vision cone once per frame, after all the per-frame callbacks, so each
/// cone shows where its guard ended up this frame. Registered with the engine by the first cone.
/// </summary>
public sealed class FieldOfViewSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<FieldOfView> _cones = new();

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
        physics.SyncTransforms();
        physics.AutoSyncTransforms = false;
        try
        {
            for (int i = 0; i < _cones.Count; i++)
            {
                var cone = _cones[i];
                try
                {
                    cone.DrawFieldOfView();
                }
                catch (Exception ex)
                {
                    _engine.Log.Error($"[FieldOfView.DrawFieldOfView] {cone.GameObject.Name}: {ex}");
                }
            }
        }
        finally
        {
            physics.AutoSyncTransforms = autoSync;
        }
    }
}
