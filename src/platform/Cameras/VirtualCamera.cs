using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cameras;

/// <summary>
/// A view the camera brain can take: it follows a target at an offset (or stays put), looks at a
/// target (or keeps its own rotation) and has a field of view. Activating its object makes it
/// the live view; deactivating it hands the view back to the camera activated before it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [Authored("follow")] private Transform? _follow;
    [Authored("followOffset")] private Vector3 _followOffset;
    [Authored("followSpace")] private FollowSpace _followSpace = FollowSpace.World;
    /// <summary>Seconds the follow takes to close most of a gap; 0 sticks to the target.</summary>
    [Authored("followDamping")] private float _followDamping;
    [Authored("lookAt")] private Transform? _lookAt;
    [Authored("lookAtOffset")] private Vector3 _lookAtOffset;
    /// <summary>Vertical field of view in degrees.</summary>
    [Authored("fieldOfView")] private float _fieldOfView = 60f;

    private CameraState _raw;
    private CameraState _state;
    private bool _settled;

    public Transform? Follow { get => _follow; set => _follow = value; }
    public Vector3 FollowOffset { get => _followOffset; set => _followOffset = value; }
    public FollowSpace FollowSpace { get => _followSpace; set => _followSpace = value; }
    public float FollowDamping { get => _followDamping; set => _followDamping = MathF.Max(0f, value); }
    public Transform? LookAt { get => _lookAt; set => _lookAt = value; }
    public Vector3 LookAtOffset { get => _lookAtOffset; set => _lookAtOffset = value; }
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }

    /// <summary>The shake on this camera's object, if it has one.</summary>
    public CameraNoise? Noise => GetComponent<CameraNoise>();

    /// <summary>The view as the brain sees it this frame, shake included.</summary>
    public CameraState State => _state;

    /// <summary>The view without the shake.</summary>
    public CameraState UnshakenState => _raw;

    /// <summary>Places the camera for this frame: follow, aim, then shake.</summary>
    public void UpdateState(float deltaTime)
    {
        var t = Transform;
        var position = t.Position;
        if (EngineObject.IsAlive(_follow))
        {
            var offset = _followSpace == FollowSpace.Target ? _follow!.TransformDirection(_followOffset) : _followOffset;
            var goal = _follow!.Position + offset;
            position = _settled && _followDamping > 0f && deltaTime > 0f
                ? Vector3.Lerp(_raw.Position, goal, 1f - MathF.Exp(-deltaTime / _followDamping))
                : goal;
            t.Position = position;
        }
        var rotation = t.Rotation;
        if (EngineObject.IsAlive(_lookAt))
        {
            var aim = _lookAt!.Position + _lookAtOffset - position;
            if (aim.LengthSquared() > 1e-10f)
            {
                rotation = Transform.LookRotation(aim, Vector3.UnitY);
                t.Rotation = rotation;
            }
        }
        _raw = new CameraState(position, rotation, _fieldOfView);
        _settled = true;
        var noise = Noise;
        // The player can turn shaking off; the view then stays on the unshaken pose.
        _state = noise is { IsActiveAndEnabled: true } && new Settings.PlayerSettings(Engine).CameraShake ? noise.Apply(_raw, deltaTime) : _raw;
    }

    protected internal override void OnEnable()
    {
        // Placed at once, so a brain cutting to it this frame has a view to show.
        _settled = false;
        UpdateState(0f);
        CameraSystem.Of(Engine).Activate(this);
    }

    protected internal override void OnDisable() => CameraSystem.Of(Engine).Deactivate(this);
}
