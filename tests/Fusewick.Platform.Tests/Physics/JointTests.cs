using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

public class JointTests
{
    private static float AngleBetween(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>A limb hanging from a fixed shoulder at (0, 5, 0), pointing down its local -Y, 2 long.</summary>
    private static (GameObject Shoulder, GameObject Limb, BallSocketJoint Joint) Limb(float swingLimit, Quaternion startRotation, bool kinematic = false)
    {
        var shoulder = Box("shoulder", new Vector3(0, 5.5f, 0), kind: BodyKind.Kinematic);
        var limb = new GameObject("limb");
        limb.Transform.Position = new Vector3(0, 5, 0);
        limb.Transform.Rotation = startRotation;
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, -1, 0);
        limb.AddComponent<Rigidbody>().IsKinematic = kinematic;
        var joint = limb.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = shoulder.GetComponent<Rigidbody>();
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = swingLimit;
        return (shoulder, limb, joint);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void LimbSwingsOnItsSocketWithinTheCone(float swingLimit)
    {
        using var sim = TestWorld.Start(0.02f);
        // Kinematic while "animated", then let go as a ragdoll would be, already pushed sideways.
        var (_, limb, joint) = Limb(swingLimit, Quaternion.Identity, kinematic: true);
        sim.Step();
        Assert.True(joint.IsConnected);
        var body = limb.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.AngularVelocity = new Vector3(0, 0, 20f);

        float widest = 0f, drift = 0f;
        for (int i = 0; i < 150; i++)
        {
            sim.Step();
            widest = MathF.Max(widest, AngleBetween(-Vector3.UnitY, limb.Transform.TransformDirection(-Vector3.UnitY)));
            drift = MathF.Max(drift, Vector3.Distance(new Vector3(0, 5, 0), limb.Transform.Position));
        }

        Assert.InRange(widest, swingLimit * 0.8f, swingLimit + 4f);
        Assert.True(drift < 0.05f, $"socket drifted {drift}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JointedPartsDoNotPushEachOtherApart(bool jointed)
    {
        using var sim = TestWorld.Start(0.02f);
        sim.World().Gravity = Vector3.Zero;
        var upper = Box("upper", Vector3.Zero, new Vector3(1, 2, 1), BodyKind.Dynamic);
        var lower = Box("lower", new Vector3(0, -1.2f, 0), new Vector3(1, 2, 1), BodyKind.Dynamic);
        if (jointed)
        {
            var joint = lower.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = upper.GetComponent<Rigidbody>();
            joint.Anchor = new Vector3(0, 0.6f, 0);
            joint.SwingLimit = BallSocketJoint.NoLimit;
        }

        sim.Step(25);

        float gap = upper.Transform.Position.Y - lower.Transform.Position.Y;
        if (jointed) Assert.Equal(1.2f, gap, 2);
        else Assert.True(gap > 1.9f, $"overlapping boxes stayed {gap} apart");
    }

    [Fact]
    public void JointWaitsForItsBodiesAndLetsGoWhenOneLeaves()
    {
        using var sim = TestWorld.Start(0.02f);
        var (shoulder, limb, joint) = Limb(45f, Quaternion.Identity);
        Assert.True(joint.IsConnected);

        shoulder.SetActive(false);
        Assert.False(joint.IsConnected);
        sim.Step(10);
        Assert.True(limb.Transform.Position.Y < 5f - 0.05f, "the limb should fall once the shoulder is gone");

        limb.Transform.Position = new Vector3(0, 5, 0);
        limb.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        shoulder.SetActive(true);
        sim.Step(25);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), limb.Transform.Position) < 0.05f);
    }
}
