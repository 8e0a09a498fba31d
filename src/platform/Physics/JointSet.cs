using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Fusewick.Platform.Physics;

/// <summary>
/// The joints of a physics world: ties them once both of their bodies exist, unties them when
/// one goes, and keeps the groups of jointed bodies that must not collide with each other.
/// </summary>
internal sealed class JointSet
{
    private readonly World _world;
    private readonly IReadOnlyList<PhysicsBody> _bodies;
    private readonly List<BallSocketJoint> _joints = new();
    private int _waiting;

    public JointSet(World world, IReadOnlyList<PhysicsBody> bodies)
    {
        _world = world;
        _bodies = bodies;
    }

    public void Add(BallSocketJoint joint)
    {
        _joints.Add(joint);
        _waiting++;
        ConnectWaiting();
    }

    public void Remove(BallSocketJoint joint)
    {
        if (!_joints.Remove(joint)) return;
        if (joint.Socket is null) _waiting--;
        else Disconnect(joint);
    }

    /// <summary>Ties every joint whose bodies have both arrived; true if any was tied.</summary>
    public bool ConnectWaiting()
    {
        if (_waiting == 0) return false;
        bool any = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Socket is not null || !TryConnect(joint)) continue;
            _waiting--;
            any = true;
        }
        if (any) Regroup();
        return any;
    }

    /// <summary>Unties the joints of a body about to leave; they wait for it to come back.</summary>
    public void DisconnectBody(PhysicsBody body)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Socket is null || (joint.Own != body && joint.Other != body)) continue;
            Disconnect(joint);
            _waiting++;
        }
    }

    private bool TryConnect(BallSocketJoint joint)
    {
        if (joint.GetComponent<Rigidbody>()?.Body is not { } own) return false;
        PhysicsBody? other = null;
        RigidBody otherBody = _world.NullBody;
        if (joint.ConnectedBody is { } connected)
        {
            if (connected.IsDestroyed || connected.Body is null) return false;
            other = connected.Body;
            otherBody = other.Body;
        }
        if (other == own)
        {
            joint.Engine.Log.Error($"{joint}: a joint cannot connect a body to itself.");
            return false;
        }
        // The anchor is taken from the transforms, so the bodies must stand where their transforms are.
        PlaceIfMoved(own);
        if (other is not null) PlaceIfMoved(other);
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor).ToJ();
        var direction = t.TransformDirection(joint.Axis);
        var axis = (direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY).ToJ();

        joint.Socket = _world.CreateConstraint<BallSocket>(otherBody, own.Body);
        joint.Socket.Initialize(anchor);
        if (joint.SwingLimit < BallSocketJoint.NoLimit)
        {
            // The library refuses a cone closed to a line; a sliver of freedom stands in for it.
            float swing = Math.Clamp(joint.SwingLimit, 0.5f, 179.5f);
            joint.Cone = _world.CreateConstraint<ConeLimit>(otherBody, own.Body);
            joint.Cone.Initialize(axis, AngularLimit.FromDegree(0, swing));
        }
        if (joint.TwistLimit < BallSocketJoint.NoLimit)
        {
            float twist = MathF.Max(joint.TwistLimit, 0f);
            joint.Twist = _world.CreateConstraint<TwistAngle>(otherBody, own.Body);
            joint.Twist.Initialize(axis, axis, AngularLimit.FromDegree(-twist, twist));
        }
        joint.Own = own;
        joint.Other = other;
        own.Body.SetActivationState(true);
        return true;
    }

    private static void PlaceIfMoved(PhysicsBody body)
    {
        if (body.Transform.Version != body.SyncedVersion) body.PlaceFromTransform();
    }

    private void Disconnect(BallSocketJoint joint)
    {
        RemoveConstraint(joint.Socket);
        RemoveConstraint(joint.Cone);
        RemoveConstraint(joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        joint.Own?.Body.SetActivationState(true);
        joint.Other?.Body.SetActivationState(true);
        joint.Own = joint.Other = null;
        Regroup();
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true }) _world.Remove(constraint);
    }

    /// <summary>Labels each set of bodies tied together through joints with one group number.</summary>
    private void Regroup()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].JointGroup = 0;
        int next = 1;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Socket is null || joint.Own is not { } a || joint.Other is not { } b) continue;
            if (a.JointGroup == 0 && b.JointGroup == 0)
            {
                a.JointGroup = b.JointGroup = next++;
            }
            else if (a.JointGroup == 0)
            {
                a.JointGroup = b.JointGroup;
            }
            else if (b.JointGroup == 0)
            {
                b.JointGroup = a.JointGroup;
            }
            else if (a.JointGroup != b.JointGroup)
            {
                int merged = b.JointGroup;
                for (int k = 0; k < _bodies.Count; k++)
                    if (_bodies[k].JointGroup == merged) _bodies[k].JointGroup = a.JointGroup;
            }
        }
    }
}
