using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Dynamics.Constraints;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Pins this object's rigid body to another (or to the world) at an anchor point, free to turn
/// within a cone around <see cref="Axis"/> and, optionally, a limited twist about it: a ragdoll
/// limb. Bodies tied by joints, directly or through other parts, never collide with each other.
/// The joint takes hold once both bodies are in the world, and measures its limits from the pose
/// the parts have at that moment.
/// </summary>
public sealed class BallSocketJoint : Component
{
    /// <summary>A limit of this many degrees or more leaves the motion free.</summary>
    public const float NoLimit = 180f;

    [Authored] private Rigidbody? _connectedBody;
    [Authored] private Vector3 _anchor;
    [Authored] private Vector3 _axis = Vector3.UnitY;
    [Authored] private float _swingLimit = 45f;
    [Authored] private float _twistLimit = NoLimit;

    internal PhysicsWorld? World;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal PhysicsBody? Own, Other;

    /// <summary>The body this one hangs from; null pins it to the world.</summary>
    public Rigidbody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; Reconnect(); } }

    /// <summary>The pivot in this object's space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Reconnect(); } }

    /// <summary>The limb's axis in this object's space: the cone opens around it and twist turns about it.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Reconnect(); } }

    /// <summary>Half-angle of the cone, in degrees, that the axis may swing through.</summary>
    public float SwingLimit { get => _swingLimit; set { _swingLimit = value; Reconnect(); } }

    /// <summary>Twist allowed either way about the axis, in degrees.</summary>
    public float TwistLimit { get => _twistLimit; set { _twistLimit = value; Reconnect(); } }

    /// <summary>True while the joint holds its bodies.</summary>
    public bool IsConnected => Socket is not null;

    private void Reconnect()
    {
        if (World is not { } world) return;
        world.RemoveJoint(this);
        world.AddJoint(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
