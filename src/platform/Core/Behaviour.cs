using Fusewick.Platform.Input;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Scenes;
using Fusewick.Platform.Timing;

namespace Fusewick.Platform.Core;

/// <summary>A component with an enabled flag and the per-frame callbacks of the engine.</summary>
public abstract class Behaviour : Component
{
    [Authored("enabled")] private bool _enabled = true;

    internal readonly BehaviourCallbacks Callbacks;
    // Slot of this behaviour in each engine callback list, -1 when not registered.
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1, PostRenderSlot = -1;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is { } go && !IsDestroyed) go.Engine.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override bool IsSelfEnabled => _enabled;
    internal GameObject? GameObjectOrNull => IsDestroyed ? null : GameObject;
    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected GameRandom Random => Engine.Random;
    protected SceneManager Scenes => Engine.Scenes;

    /// <summary>Before the first frame in which the behaviour is enabled and active.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while enabled and active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame after routines have run.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Another collider started overlapping a trigger on this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Another collider stopped overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>After the camera has drawn the frame.</summary>
    protected internal virtual void OnPostRender() { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAllOf(this);

    protected GameObject Instantiate(GameObject original) => Engine.Instantiate(original);
    protected GameObject Instantiate(GameObject original, Transform? parent) => Engine.Instantiate(original, parent);
    protected GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(original, position, rotation, parent);
    protected T Instantiate<T>(T original) where T : Component => Engine.Instantiate(original);
    protected T Instantiate<T>(T original, Transform? parent) where T : Component => Engine.Instantiate(original, parent);
    protected void Destroy(EngineObject? target) => Engine.Destroy(target);
}
