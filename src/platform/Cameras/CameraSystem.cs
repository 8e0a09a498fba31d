using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cameras;

/// <summary>
/// The active virtual cameras in the order they were activated, and the brains that follow
/// them. After every behaviour's LateUpdate it places each active camera and then lets each
/// brain blend towards the most recently activated one.
/// </summary>
public sealed class CameraSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<VirtualCamera> _active = new(8);
    private readonly List<CameraBrain> _brains = new(2);

    private CameraSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's camera system, made and registered on first use.</summary>
    public static CameraSystem Of(Engine engine)
    {
        var system = engine.GetSystem<CameraSystem>();
        if (system is null)
        {
            system = new CameraSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>Active cameras, oldest activation first.</summary>
    public IReadOnlyList<VirtualCamera> ActiveCameras => _active;

    /// <summary>The camera the brains show: the active one activated last.</summary>
    public VirtualCamera? Live => _active.Count > 0 ? _active[^1] : null;

    public IReadOnlyList<CameraBrain> Brains => _brains;

    public void LateFrame()
    {
        var time = _engine.Time;
        for (int i = 0; i < _active.Count; i++) _active[i].UpdateState(time.DeltaTime);
        var live = Live;
        for (int i = 0; i < _brains.Count; i++) _brains[i].Step(live, time.DeltaTime, time.UnscaledDeltaTime);
    }

    internal void Activate(VirtualCamera camera)
    {
        _active.Remove(camera);
        _active.Add(camera);
    }

    internal void Deactivate(VirtualCamera camera) => _active.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
