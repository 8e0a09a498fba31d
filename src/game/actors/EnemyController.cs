using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Routines;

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
    private Rigidbody[] _bodies = [];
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

    /// <summary>True once the level's blast has reached the guard, near or far.</summary>
    public bool CaughtBlast { get; private set; }

    /// <summary>True once the blast has thrown the guard as a ragdoll.</summary>
    public bool IsThrown { get; private set; }

    /// <summary>The jointed bodies of the guard's model, kinematic while it stands.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    protected override void Awake()
    {
        Initialization();
        var bodies = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        _bodies = bodies.ToArray();
    }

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
        if (!HasLoweredWeapon && !IsThrown && _shotAtRespawn >= 0 && ActorController.Instance is { } runner && runner.RespawnCount != _shotAtRespawn) LowerWeapon();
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

    /// <summary>
    /// The level's blast reached the guard. Near enough, it is thrown: its cone goes out, the animator
    /// lets go and its bodies fly from the blast. Farther off it stops sweeping, turns to look at the
    /// blast and lowers its cone. Either way it never sweeps again.
    /// </summary>
    public void CatchBlast(Vector3 blast, bool thrown, float speed)
    {
        if (CaughtBlast) return;
        CaughtBlast = true;
        _isRotating = false;
        var away = Transform.Position - blast;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        if (!thrown)
        {
            StartRoutine(LookAtBlast(blast));
            return;
        }
        IsThrown = true;
        _fov?.SetActive(false);
        if (_animator is not null) _animator.Enabled = false;
        var launch = away * speed + Vector3.UnitY * (speed * 0.6f);
        var spin = Vector3.Cross(Vector3.UnitY, away) * 4f;
        foreach (var body in _bodies)
        {
            if (body.IsDestroyed) continue;
            body.IsKinematic = false;
            body.WakeUp();
            body.Velocity = launch;
            body.AngularVelocity = spin;
        }
    }

    private const float LookTurnSeconds = 0.6f;
    private const float LoweredReach = 0.4f;

    /// <summary>Turns on the spot to face the blast while the cone draws in to a short, lowered reach.</summary>
    private IEnumerator<Wait> LookAtBlast(Vector3 blast)
    {
        var from = Transform.Rotation;
        var to = from;
        var look = blast - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) to = Transform.LookRotation(look, Vector3.UnitY);
        var cone = _fov?.GetComponent<FieldOfView>();
        var coneLook = cone?.GetComponent<Renderer>()?.Material;
        float reach = cone?.viewRadius ?? 0f;
        var turn = Progress.Over(LookTurnSeconds, Time);
        while (!turn.Done)
        {
            turn.Step();
            float t = turn.Clamped;
            float eased = t * t * (3f - 2f * t);
            Transform.Rotation = Quaternion.Slerp(from, to, eased);
            if (cone is not null)
            {
                cone.viewRadius = reach * (1f - (1f - LoweredReach) * eased);
                coneLook?.SetFloat(FieldOfView.Radius, cone.viewRadius);
            }
            yield return Wait.NextFrame;
        }
    }

    private static void HideTint()
    {
        var tint = UIContainer.Instance?.TintImage;
        if (tint is not null) tint.Enabled = false;
    }
}
