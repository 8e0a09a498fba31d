using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A guard beside the path: turns back and forth on the spot along a drawn curve and, when its
/// cone sees the runner walking, shoots it once and stays frozen facing it for the rest of the level.
/// </summary>
public sealed class EnemyController : BaseController
{
    private const float TintDuration = 0.1f;

    private static readonly int FireHash = Animator.StringToHash("Fire");
    private static readonly int LowerHash = Animator.StringToHash("Lower");

    /// <summary>One sweep cycle: maps the phase in [0, 1) to a factor of the sweep angle.</summary>
    [Authored] private AnimationCurve _rotationCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));

    /// <summary>Yaw offset in degrees = curve value times this.</summary>
    [Authored] private float _maxAngle = 45f;

    /// <summary>Seconds per sweep cycle; must be positive.</summary>
    [Authored] private float _duration = 4f;

    /// <summary>The guard's vision-cone object (with its FieldOfView, mesh and renderer).</summary>
    [Authored] private GameObject? _fov;

    private Quaternion _initRotation;
    private float _t;
    private bool _isRotating;
    private bool _tintPending;
    private int _shotAtRespawn = -1;
    private static readonly Action HideTintAction = HideTint;

    /// <summary>True until the guard has shot.</summary>
    public bool IsRotating => _isRotating;

    /// <summary>The sweep as authored, for tools that predict where the cone will look.</summary>
    public AnimationCurve RotationCurve => _rotationCurve;
    public float MaxAngle => _maxAngle;
    public float SweepDuration => _duration;

    /// <summary>The sweep phase, normally in [0, 1).</summary>
    public float Phase => _t;

    public GameObject? Fov => _fov;

    /// <summary>True once the guard has put its gun down (the runner it shot was given a second chance).</summary>
    public bool HasLoweredWeapon { get; private set; }

    protected override void Awake() => Initialization();

    protected override void Start()
    {
        // The registry came later in the scene file than this guard, so it was not there on creation.
        if (_tintPending) HideTint();
        _tintPending = false;
    }

    protected override void Update()
    {
        if (_isRotating)
        {
            PerformRotation();
            return;
        }
        // The runner it shot stands up again: aiming at the spot it fell would be aiming at nothing.
        if (!HasLoweredWeapon && _shotAtRespawn >= 0 && ActorController.Instance is { } runner && runner.RespawnCount != _shotAtRespawn) LowerWeapon();
    }

    /// <summary>Puts the gun down, still facing the way it shot; the guard stays out of play.</summary>
    public void LowerWeapon()
    {
        HasLoweredWeapon = true;
        _animator?.SetTrigger(LowerHash);
    }

    /// <summary>Hides the tint (every level starts without it) and remembers the rotation the sweep is relative to.</summary>
    public void Initialization()
    {
        var ui = UIContainer.Instance;
        if (ui?.TintImage is { } tint) tint.Enabled = false;
        _tintPending = ui is null;
        _initRotation = Transform.Rotation;
        _isRotating = true;
    }

    /// <summary>One step of the sweep: the phase wraps once, and the yaw turns about the guard's own initial up axis.</summary>
    public void PerformRotation()
    {
        _t += Time.DeltaTime / _duration;
        if (_t >= 1f) _t -= 1f;
        float yaw = _rotationCurve.Evaluate(_t) * _maxAngle;
        Transform.Rotation = _initRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    /// <summary>Called by the cone for every target it sees; shoots only a runner that is walking.</summary>
    public void ShootAtTarget()
    {
        var runner = ActorController.Instance;
        if (runner is null || !runner.IsMoving) return;

        _fov?.SetActive(false);
        _isRotating = false;
        _shotAtRespawn = runner.RespawnCount;
        runner.Die();
        Transform.LookAt(runner.ShootTarget, Vector3.UnitY);
        _animator?.SetTrigger(FireHash);
        Engine.Audio.Play(SoundCue.Shot);
        var tint = UIContainer.Instance?.TintImage;
        if (tint is not null) tint.Enabled = true;
        StartRoutine(GenericCoroutines.DelayAction(TintDuration, HideTintAction));
    }

    private static void HideTint()
    {
        var tint = UIContainer.Instance?.TintImage;
        if (tint is not null) tint.Enabled = false;
    }
}
