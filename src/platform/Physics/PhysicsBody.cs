using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// One body of the physics library and what it stands for: a rigid body component and the
/// colliders that shape it, or a single collider without one (a fixed piece of the world).
/// Knows how to place the body from its transform and write the body's pose back.
/// </summary>
internal sealed class PhysicsBody
{
    private Vector3 _targetPosition;
    private Quaternion _targetRotation;
    private bool _hasTargetPosition, _hasTargetRotation;
    private bool _driven, _moves, _wasActive;
    private JVector _driveVelocity, _driveAngular, _velocityBefore, _angularBefore;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform transform, Rigidbody? owner)
    {
        World = world;
        Body = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }
    public Transform Transform { get; }
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Where the library's body origin sits in the transform's (unscaled) frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    public int SyncedVersion { get; set; } = int.MinValue;

    /// <summary>Bodies tied together by joints share a non-zero group and never collide with each other.</summary>
    public int JointGroup { get; set; }

    /// <summary>Depth of the transform in its hierarchy; poses are written parents first.</summary>
    public int Depth { get; set; }

    public bool IsStandalone => Owner is null;

    /// <summary>
    /// A kinematic body that does not collide while kinematic: asleep in the library with its shapes
    /// taken off (so no contact, trigger or query meets it), and not placed as its transform moves.
    /// </summary>
    public bool IsDormant { get; private set; }

    /// <summary>Sends the body to sleep or wakes it as its motion type and <see cref="Rigidbody.CollidesWhileKinematic"/> now ask.</summary>
    public void UpdateDormancy()
    {
        bool dormant = Owner is { IsKinematic: true, CollidesWhileKinematic: false };
        if (dormant == IsDormant) return;
        IsDormant = dormant;
        World.MembershipChanged();
        if (dormant)
        {
            foreach (var collider in Colliders)
                if (collider.Shape is { } shape) Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.SetActivationState(false);
            World.ForgetTriggerPairs(this);
            return;
        }
        // Back in the world where its transform is now, colliders and all.
        foreach (var collider in Colliders)
        {
            if (collider.Shape is { } shape) Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.SyncedVersion = int.MinValue;
        }
        UpdateMass();
        PlaceFromTransform(refit: true);
        World.ForgetSync();
        Body.SetActivationState(true);
    }

    /// <summary>
    /// Each step while dormant: joints and shapes tied to it may have woken it in the library, and a
    /// move asked of it just puts it there (there is nothing to push).
    /// </summary>
    public void RestDormant()
    {
        if (Body.IsActive) Body.SetActivationState(false);
        if (_hasTargetRotation) Transform.Rotation = _targetRotation;
        if (_hasTargetPosition) Transform.Position = _targetPosition;
        _hasTargetPosition = _hasTargetRotation = false;
    }

    /// <summary>
    /// Puts the body where its transform now is. <paramref name="refit"/> refits its shapes in the
    /// tree even when it stands where it stood, after one of them changed size in place.
    /// </summary>
    public void PlaceFromTransform(bool refit = false)
    {
        var t = Transform;
        Vector3 position;
        Quaternion rotation;
        if (Owner is null)
        {
            var collider = Colliders[0];
            position = t.TransformPoint(collider.LocalCenter);
            rotation = t.Rotation * collider.ShapeRotation;
        }
        else
        {
            rotation = t.Rotation;
            position = t.Position + Vector3.Transform(CenterOfMass, rotation);
        }
        Place(Body, position.ToJ(), rotation.ToJ(), refit);
        SyncedVersion = t.Version;
    }

    // Each of the library's setters refits the body's shapes in the tree: set what changed, and
    // refit once when both did.
    private static void Place(RigidBody body, JVector position, JQuaternion orientation, bool refit)
    {
        ref var data = ref body.Data;
        var now = data.Orientation;
        bool turned = now.X != orientation.X || now.Y != orientation.Y || now.Z != orientation.Z || now.W != orientation.W;
        bool moved = refit || data.Position.X != position.X || data.Position.Y != position.Y || data.Position.Z != position.Z;
        if (moved)
        {
            if (turned) data.Orientation = orientation;
            body.Position = position;
        }
        else if (turned) body.Orientation = orientation;
    }

    public void WriteToTransform()
    {
        var rotation = Body.Orientation.ToNumerics();
        var position = Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
        Transform.Rotation = rotation;
        Transform.Position = position;
        SyncedVersion = Transform.Version;
        // Colliders on the same object moved with it; nothing about them needs checking next step.
        foreach (var collider in Colliders)
            if (collider.Transform == Transform) collider.SyncedVersion = SyncedVersion;
    }

    /// <summary>Where a collider's shape sits in this body's frame; true if that changed.</summary>
    public bool PlaceCollider(Collider collider)
    {
        var t = Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        var ct = collider.Transform;
        var position = Vector3.Transform(ct.TransformPoint(collider.LocalCenter) - t.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * ct.Rotation * collider.ShapeRotation);
        const float epsilon = 1e-5f;
        bool changed = Vector3.DistanceSquared(position, collider.RelativePosition) > epsilon * epsilon
                       || MathF.Abs(Quaternion.Dot(rotation, collider.RelativeRotation)) < 1f - epsilon;
        collider.RelativePosition = position;
        collider.RelativeRotation = rotation;
        return changed;
    }

    /// <summary>The shape a rigid body carries for this collider: the bare shape moved into the body's frame.</summary>
    public TransformedShape WrapShape(Collider collider, RigidBodyShape inner)
        => new(inner, (collider.RelativePosition - CenterOfMass).ToJ(), collider.RelativeRotation.ToJMatrix());

    /// <summary>
    /// Recomputes the centre of mass from the shapes (the library puts the mass centre at the body
    /// origin, so the shapes are shifted to keep it there) and spreads the rigid body's mass over them.
    /// </summary>
    public void UpdateMass()
    {
        if (Owner is null) return;
        float total = 0;
        var sum = Vector3.Zero;
        foreach (var collider in Colliders)
        {
            if (collider.InnerShape is null) continue;
            collider.InnerShape.CalculateMassInertia(out _, out var com, out float mass);
            sum += (collider.RelativePosition + Vector3.Transform(com.ToNumerics(), collider.RelativeRotation)) * mass;
            total += mass;
        }
        var center = total > 0 ? sum / total : Vector3.Zero;
        if (Vector3.DistanceSquared(center, CenterOfMass) > 1e-12f)
        {
            CenterOfMass = center;
            foreach (var collider in Colliders)
                if (collider.Shape is TransformedShape wrapped) wrapped.Translation = (collider.RelativePosition - center).ToJ();
            PlaceFromTransform(refit: true);
        }
        // With its shapes off, a dormant body's inertia is worked out when it wakes.
        if (!IsDormant) Body.SetMassInertia(Owner.Mass);
    }

    public void ApplyMotionType()
    {
        if (Owner is null) return;
        var type = Owner.MotionType;
        if (Body.MotionType == type)
        {
            UpdateDormancy();
            return;
        }
        Body.MotionType = type;
        if (type == MotionType.Kinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            Body.SetActivationState(true);
        }
        UpdateDormancy();
    }

    public void SetTargetPosition(Vector3 position)
    {
        _targetPosition = position;
        _hasTargetPosition = true;
        if (IsDormant) World.RestDue();
    }

    public void SetTargetRotation(Quaternion rotation)
    {
        _targetRotation = rotation;
        _hasTargetRotation = true;
        if (IsDormant) World.RestDue();
    }

    /// <summary>Wakes the body in the library; a dormant one goes back to sleep at the next step.</summary>
    public void WakeUp()
    {
        Body.SetActivationState(true);
        if (IsDormant) World.RestDue();
    }

    /// <summary>Turns a pending move into the velocity that reaches the target in one step.</summary>
    public void BeginStep(float dt)
    {
        _driven = false;
        _moves = false;
        if (Owner is null) return;
        if (_hasTargetPosition || _hasTargetRotation)
        {
            var rotation = Body.Orientation.ToNumerics();
            var targetRotation = _hasTargetRotation ? _targetRotation : rotation;
            var origin = _hasTargetPosition ? _targetPosition : Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
            var target = origin + Vector3.Transform(CenterOfMass, targetRotation);
            _velocityBefore = Body.Velocity;
            _angularBefore = Body.AngularVelocity;
            _driveVelocity = ((target - Body.Position.ToNumerics()) / dt).ToJ();
            _driveAngular = (AngularStep(rotation, targetRotation) / dt).ToJ();
            Body.Velocity = _driveVelocity;
            Body.AngularVelocity = _driveAngular;
            _hasTargetPosition = _hasTargetRotation = false;
            _driven = true;
        }
        _wasActive = Body.IsActive;
        _moves = Body.MotionType == MotionType.Dynamic
            || _driven
            || Body.Velocity.LengthSquared() > 0 || Body.AngularVelocity.LengthSquared() > 0;
    }

    /// <summary>After the step: the transform follows the body, and a move's velocity is taken back out.</summary>
    public void EndStep()
    {
        // A body woken for this step, or one that fell asleep in it, still moved during it.
        if (_moves && (_wasActive || Body.IsActive)) WriteToTransform();
        if (!_driven) return;
        _driven = false;
        Body.Velocity = Body.Velocity - _driveVelocity + _velocityBefore;
        Body.AngularVelocity = Body.AngularVelocity - _driveAngular + _angularBefore;
    }

    /// <summary>The rotation from one orientation to another as axis times angle (radians), the short way round.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * angle;
    }
}
