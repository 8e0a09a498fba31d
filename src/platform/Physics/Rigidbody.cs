using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Dynamics;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Makes its object a body the physics world moves: the colliders on it and below it form its
/// shape. A dynamic body falls and is pushed, and its pose is written to the transform after every
/// physics step; a kinematic body moves only where it is told (<see cref="MovePosition"/>) and pushes
/// dynamic bodies out of its way. Moving the transform by hand places the body there.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored] private float _mass = 1f;
    [Authored] private bool _isKinematic;
    [Authored] private bool _useGravity = true;
    [Authored] private bool _collidesWhileKinematic = true;

    internal PhysicsBody? Body;

    /// <summary>Total mass; how it spreads follows the shapes of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-6f);
            Body?.UpdateMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    /// <summary>
    /// False for a body that only follows its transform while kinematic, such as a ragdoll part
    /// carried by an animation: until it is made dynamic nothing touches it, triggers on it or finds
    /// it in a query, and moving it costs nothing. Made dynamic, it starts where its transform then
    /// is, with its joints as they took hold. A move asked of it meanwhile just puts it there.
    /// </summary>
    public bool CollidesWhileKinematic
    {
        get => _collidesWhileKinematic;
        set
        {
            if (_collidesWhileKinematic == value) return;
            _collidesWhileKinematic = value;
            Body?.UpdateDormancy();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body) body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>True while the physics world has put the body to rest.</summary>
    public bool IsSleeping => Body is { } body && !body.Body.IsActive;

    /// <summary>Linear velocity in world units per second (zero while the body is not in a world).</summary>
    public Vector3 Velocity
    {
        get => Body?.Body.Velocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body is { } body) body.Body.Velocity = value.ToJ(); }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Body.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body is { } body) body.Body.AngularVelocity = value.ToJ(); }
    }

    /// <summary>
    /// Moves the object to a world position over the next physics step by giving the body the
    /// velocity that gets it there, so it shoves what is in the way. A kinematic body ends the step
    /// on the target; a dynamic one may be held back by what it hits.
    /// </summary>
    public void MovePosition(Vector3 position) => Body?.SetTargetPosition(position);

    /// <summary>Turns the object to a world rotation over the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Body?.SetTargetRotation(Quaternion.Normalize(rotation));

    /// <summary>A force acting through the next physics step (dynamic bodies only).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { } body) body.Body.AddForce(force.ToJ());
    }

    /// <summary>An instant change of momentum (dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } body) body.Body.ApplyImpulse(impulse.ToJ());
    }

    public void WakeUp() => Body?.WakeUp();

    public void Sleep() => Body?.Body.SetActivationState(false);

    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).AddRigidbody(this);

    protected internal override void OnDisable() => Body?.World.RemoveRigidbody(this);
}
