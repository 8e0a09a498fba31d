using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DroppedBoxComesToRestOnTheFloorAndSleeps()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var box = Box("box", new Vector3(0, 3, 0), kind: BodyKind.Dynamic).GetComponent<Rigidbody>()!;
        sim.Step();
        Assert.False(box.IsSleeping);

        Assert.True(sim.RunUntil(() => box.IsSleeping, seconds: 10f));

        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void FallingBodyFollowsGravityAndMovesItsTransform(float gravity)
    {
        using var sim = TestWorld.Start(0.02f);
        var world = sim.World();
        world.Gravity = new Vector3(0, gravity, 0);
        var ball = Ball("ball", new Vector3(0, 100, 0), kind: BodyKind.Dynamic);

        sim.Step(50);

        // One second of free fall; the library's slight damping keeps it within a few percent.
        float expected = 100f + 0.5f * gravity;
        Assert.InRange(ball.Transform.Position.Y, expected - 0.03f * MathF.Abs(gravity) - 1e-3f, expected + 0.05f * MathF.Abs(gravity) + 1e-3f);
    }

    [Fact]
    public void KinematicMoveToPositionPushesADynamicBox()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), kind: BodyKind.Kinematic);
        var drive = pusher.AddComponent<Pusher>();
        drive.Target = new Vector3(3, 0.5f, 0);
        drive.Speed = 2f;
        var crate = Box("crate", new Vector3(0, 0.5f, 0), kind: BodyKind.Dynamic);

        sim.StepSeconds(3f);

        Assert.Equal(3f, pusher.Transform.Position.X, 4);
        // Shoved ahead of the pusher's face (at 3.5), not through it or left behind.
        Assert.True(crate.Transform.Position.X >= 3.5f + 0.5f - 0.05f, $"crate at {crate.Transform.Position}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void KinematicMovesLandOnTheTargetInOneStepEvenFromSleep()
    {
        using var sim = TestWorld.Start(0.02f);
        var body = Box("door", Vector3.Zero, kind: BodyKind.Kinematic).GetComponent<Rigidbody>()!;
        Assert.True(sim.RunUntil(() => body.IsSleeping, seconds: 5f));
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

        body.MovePosition(new Vector3(1, 2, 3));
        body.MoveRotation(target);
        sim.Step();

        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), body.Transform.Position) < 1e-4f, $"position {body.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(target, body.Transform.Rotation)) > 0.9999f, $"rotation {body.Transform.Rotation}");
        // The move is over: nothing carries the body on afterwards.
        sim.Step(5);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), body.Transform.Position) < 1e-4f);
        Assert.True(body.Velocity.Length() < 1e-4f && body.AngularVelocity.Length() < 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void ImpulseChangesVelocityByItOverTheMass(float mass)
    {
        using var sim = TestWorld.Start(0.02f);
        var body = Box("box", Vector3.Zero, new Vector3(1, 2, 3), kind: BodyKind.Dynamic, gravity: false).GetComponent<Rigidbody>()!;
        body.Mass = mass;

        body.AddImpulse(new Vector3(1, 0, 0));

        Assert.Equal(1f / mass, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -1f)]
    public void LayersKeptApartByTheMatrixFallThroughEachOther(bool ignore, float expectedAtMost)
    {
        using var sim = TestWorld.Start(0.02f);
        const int projectiles = 8;
        sim.World().IgnoreLayerCollision(projectiles, 0, ignore);
        Floor();
        var shard = Box("shard", new Vector3(0, 1, 0), kind: BodyKind.Dynamic, layer: projectiles);

        sim.StepSeconds(1.5f);

        Assert.True(shard.Transform.Position.Y < expectedAtMost + 0.05f, $"shard at {shard.Transform.Position}");
        if (!ignore) Assert.Equal(0.5f, shard.Transform.Position.Y, 1);
    }

    [Fact]
    public void CollidersBelowABodyFormOneShapeBalancedOnTheirCentreOfMass()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        // The body's origin is far from its only shape; if gravity pulled at the origin it would tip over.
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<Rigidbody>();
        var block = new GameObject("block");
        block.Transform.SetParent(body.Transform, worldPositionStays: false);
        block.Transform.LocalPosition = new Vector3(3, 0, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var rigidbody = body.GetComponent<Rigidbody>()!;

        Assert.True(sim.RunUntil(() => rigidbody.IsSleeping, seconds: 10f));

        Assert.Same(rigidbody, block.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(0.5f, block.Transform.Position.Y, 1);
        Assert.Equal(3f, block.Transform.Position.X, 1);
        Assert.True(MathF.Abs(body.Transform.Rotation.W) > 0.999f, $"tipped to {body.Transform.Rotation}");
    }

    [Fact]
    public void ColliderAddedBeforeItsBodyJoinsTheBodyAndLeavesWithIt()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var box = crate.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedRigidbody);

        var body = crate.AddComponent<Rigidbody>();
        Assert.Same(body, box.AttachedRigidbody);
        sim.StepSeconds(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        sim.Engine.DestroyImmediate(body);
        Assert.Null(box.AttachedRigidbody);
        // What stays is a fixed piece of the world again: rays still find it.
        Assert.True(sim.World().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void ScalingAnObjectResizesItsCollider()
    {
        using var sim = TestWorld.Start(0.02f);
        var piece = Box("piece", Vector3.Zero);
        var world = sim.World();
        var results = new List<Collider>();

        piece.Transform.LocalScale = new Vector3(4, 4, 4);
        Assert.Equal(1, world.OverlapSphere(new Vector3(1.8f, 0, 0), 0.1f, PhysicsWorld.AllLayers, results));

        // A piece burnt down to nothing must not break the shape (zero sizes are refused by the library).
        piece.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(0, world.OverlapSphere(new Vector3(0.3f, 0, 0), 0.1f, PhysicsWorld.AllLayers, results));
        sim.Step();
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error);
    }
}
