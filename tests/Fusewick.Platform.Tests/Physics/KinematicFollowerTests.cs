using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>
/// A kinematic body that does not collide while kinematic only follows its transform: nothing meets
/// it until it is made dynamic (or told to collide), and then it starts from where its transform is.
/// </summary>
public class KinematicFollowerTests
{
    private static Rigidbody Follower(string name, Vector3 position, bool collides, int layer = 0)
    {
        var body = Box(name, position, kind: BodyKind.Kinematic, layer: layer).GetComponent<Rigidbody>()!;
        body.CollidesWhileKinematic = collides;
        return body;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RaysSpheresTriggersAndFallingBodiesMeetItOnlyWhenItCollides(bool collides)
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        Follower("follower", new Vector3(0, 3, 0), collides, layer: 3);
        var trigger = Box("trigger", new Vector3(0, 3, 0), new Vector3(2, 2, 2), trigger: true);
        var probe = trigger.AddComponent<TriggerProbe>();
        var ball = Ball("ball", new Vector3(0, 6, 0), radius: 0.25f, kind: BodyKind.Dynamic);
        sim.Step();

        var world = sim.World();
        bool rayHit = world.Raycast(new Vector3(-5, 3, 0), Vector3.UnitX, 10f, 1 << 3, out var hit);
        var found = new List<Collider>();
        world.OverlapSphere(new Vector3(0, 3, 0), 0.2f, ~0, found);
        sim.StepSeconds(2f);

        Assert.Equal(collides, rayHit);
        if (rayHit) Assert.Equal("follower", hit.Collider!.Name);
        Assert.Equal(collides ? ["follower", "trigger"] : ["trigger"], found.Select(c => c.Name));
        Assert.Equal(collides, probe.Events.Contains("enter:follower"));
        // Resting on the follower's top at 3.5, or fallen through it to the floor.
        Assert.InRange(ball.Transform.Position.Y, (collides ? 3.75f : 0.25f) - 0.05f, (collides ? 3.75f : 0.25f) + 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItStartsFromWhereItsTransformIsWhenItWakes(bool byMakingItDynamic)
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var body = Follower("follower", new Vector3(0, 3, 0), collides: false);
        sim.Step(5);
        // Carried along by its animation meanwhile, then asked to move: it just goes there.
        body.Transform.Position = new Vector3(4, 3, 0);
        sim.Step(5);
        body.MovePosition(new Vector3(5, 3, 0));
        sim.Step();
        Assert.Equal(new Vector3(5, 3, 0), body.Transform.Position);
        // Asleep all along: the library's step has nothing to do for it.
        Assert.True(body.IsSleeping);
        Assert.False(sim.World().Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20f, ~0, out var before) && before.Collider!.Name == "follower");

        if (byMakingItDynamic) body.IsKinematic = false; else body.CollidesWhileKinematic = true;

        // Found at once where it stands, before any step.
        Assert.True(sim.World().Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20f, ~0, out var hit));
        Assert.Equal("follower", hit.Collider!.Name);
        Assert.Equal(3.5f, hit.Point.Y, 3);
        sim.StepSeconds(2f);
        // Made dynamic it falls to the floor from there; told to collide it stays put.
        Assert.Equal(byMakingItDynamic ? 0.5f : 3f, body.Transform.Position.Y, 1);
        Assert.Equal(5f, body.Transform.Position.X, 1);
    }

    [Fact]
    public void ItsJointKeepsTheLimitsItTookHoldWithBeforeTheAnimationTurnedIt()
    {
        using var sim = TestWorld.Start(0.02f);
        sim.World().Gravity = Vector3.Zero;
        var shoulder = Box("shoulder", new Vector3(0, 5.5f, 0), kind: BodyKind.Kinematic);
        var limb = new GameObject("limb");
        limb.Transform.Position = new Vector3(0, 5, 0);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, -1, 0);
        var body = limb.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.CollidesWhileKinematic = false;
        var joint = limb.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = shoulder.GetComponent<Rigidbody>();
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = 20f;
        sim.Step();
        Assert.True(joint.IsConnected);

        // The animation swings the limb well past the cone, then lets it go.
        limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathF.PI / 180f);
        sim.Step(3);
        body.IsKinematic = false;
        sim.Step(100);

        // Pulled back inside the cone measured from where it hung when the joint took hold.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(-Vector3.UnitY, limb.Transform.TransformDirection(-Vector3.UnitY)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 0f, 20f + 4f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), limb.Transform.Position) < 0.05f);
    }
}
