using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class QueryTests
{
    private const int Near = 1, Far = 2, Other = 4;

    [Theory]
    [InlineData(1 << Near | 1 << Far, 100f, "near", 2.5f)]
    [InlineData(1 << Far, 100f, "far", 5.5f)]
    [InlineData(PhysicsWorld.AllLayers, float.PositiveInfinity, "near", 2.5f)]
    [InlineData(1 << Other, 100f, null, 0f)]
    [InlineData(1 << Far, 5f, null, 0f)]
    public void RaycastReportsTheNearestColliderOnTheMaskedLayers(int mask, float maxDistance, string? expected, float distance)
    {
        using var sim = TestWorld.Start(0.02f);
        Box("near", new Vector3(3, 0, 0), layer: Near);
        Box("far", new Vector3(6, 0, 0), layer: Far);

        bool struck = sim.World().Raycast(Vector3.Zero, new Vector3(2, 0, 0), maxDistance, mask, out var hit);

        Assert.Equal(expected is not null, struck);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(distance, 0, 0), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(4f, 0f, 1f, 8f)]     // a 4-long box lying along the ray
    [InlineData(4f, 90f, 1f, 9.5f)]  // turned across it
    [InlineData(1f, 90f, 6f, 7f)]    // stretched along its own Z, then turned so that Z runs along the ray
    [InlineData(1f, 0f, 6f, 9.5f)]   // stretched across the ray
    public void RaycastFollowsTheObjectsRotationAndScale(float length, float yaw, float scaleZ, float expectedDistance)
    {
        using var sim = TestWorld.Start(0.02f);
        var box = Box("box", Vector3.Zero, new Vector3(length, 1, 1));
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        box.Transform.LocalScale = new Vector3(1, 1, scaleZ);

        Assert.True(sim.World().Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    /// <summary>
    /// A query brings up to date only the layers it looks at; whatever it left behind must still be
    /// found where it now is by the next query that looks at it, however the moves and queries mix.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AQueryFindsAMovedColliderWhereItIsAfterQueriesOnOtherLayers(bool relayer, bool stepBetween)
    {
        using var sim = TestWorld.Start(0.02f);
        var wall = Box("wall", new Vector3(3, 0, 0), layer: relayer ? Other : Near);
        Box("far", new Vector3(9, 0, 0), layer: Far);
        var world = sim.World();
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out _));

        wall.Transform.Position = new Vector3(6, 0, 0);
        // A query that does not look at the wall's layer: the wall is left as it was. (Once the
        // wall has changed layer, that query's layers hold its new one.)
        int others = relayer ? 1 << Near | 1 << Far : 1 << Far;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, others, out var far));
        Assert.Equal("far", far.Collider!.Name);
        if (stepBetween) sim.Step();
        if (relayer) wall.Layer = Near;

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, 1 << Near, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughItToTheNextOne()
    {
        using var sim = TestWorld.Start(0.02f);
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        Box("ahead", new Vector3(5, 0, 0));

        Assert.True(sim.World().Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("ahead", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(1 << Near, new[] { "a", "c" })]
    [InlineData(1 << Far, new[] { "b" })]
    [InlineData(1 << Near | 1 << Far, new[] { "a", "b", "c" })]
    [InlineData(1 << Other, new string[0])]
    public void OverlapSphereFindsTouchingCollidersOnTheMaskInCreationOrder(int mask, string[] expected)
    {
        using var sim = TestWorld.Start(0.02f);
        // Made in an order the tree would not keep; the answer must come back oldest first.
        Box("a", new Vector3(1.2f, 0, 0), layer: Near);
        Ball("b", new Vector3(0, 1.4f, 0), 0.5f, layer: Far);
        Box("c", new Vector3(-1.4f, 0, 0), layer: Near);
        // Its bounding box overlaps the sphere's but its corner stays outside the sphere.
        Box("corner", new Vector3(1.3f, 1.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), layer: Near);
        Box("distant", new Vector3(0, 0, 4), layer: Near);
        var results = new List<Collider>();

        int count = sim.World().OverlapSphere(Vector3.Zero, 1f, mask, results);

        Assert.Equal(expected.Length, count);
        Assert.Equal(expected, results.Select(c => c.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QueriesReportTriggersOnlyWhenTheSettingSaysSo(bool hitTriggers)
    {
        using var sim = TestWorld.Start(0.02f);
        Box("volume", new Vector3(3, 0, 0), trigger: true);
        Box("wall", new Vector3(6, 0, 0));
        var world = sim.World();
        world.QueriesHitTriggers = hitTriggers;
        var results = new List<Collider>();

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit));
        world.OverlapSphere(new Vector3(3, 0, 0), 0.2f, PhysicsWorld.AllLayers, results);

        Assert.Equal(hitTriggers ? "volume" : "wall", hit.Collider!.Name);
        Assert.Equal(hitTriggers ? 1 : 0, results.Count);
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 2.5f)]
    public void QueriesSeeAnObjectMovedSinceTheLastStepWhenSyncingIsOn(bool autoSync, float expectedDistance)
    {
        using var sim = TestWorld.Start(0.02f);
        var box = Box("box", new Vector3(3, 0, 0));
        sim.Step();
        var world = sim.World();
        world.AutoSyncTransforms = autoSync;
        box.Transform.Position = new Vector3(8.5f, 0, 0);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 3);

        sim.Step();
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void QueriesAndStepsAllocateNothingOnceWarm()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        // A kinematic paddle rocking under a crate keeps a dynamic body awake in contact; a ball
        // moved by its transform swings in and out of a trigger nobody listens to.
        var paddle = Box("paddle", new Vector3(0, 0.25f, 0), new Vector3(3, 0.5f, 3), BodyKind.Kinematic).GetComponent<Rigidbody>()!;
        var crate = Box("crate", new Vector3(0, 1f, 0), kind: BodyKind.Dynamic).GetComponent<Rigidbody>()!;
        Box("volume", new Vector3(0, 1.5f, 5), new Vector3(2, 2, 2), trigger: true);
        var walker = Ball("walker", new Vector3(-4, 0.5f, 5));
        for (int i = 0; i < 8; i++) Box($"wall{i}", new Vector3(MathF.Cos(i) * 9, 1, MathF.Sin(i) * 9), new Vector3(1, 2, 1));
        var world = sim.World();
        var results = new List<Collider>(32);
        int found = 0, inside = 0;
        const int period = 315;

        void Round(int round)
        {
            float swing = MathF.Sin(round * 0.02f);
            paddle.MovePosition(new Vector3(swing * 0.5f, 0.25f, 0));
            walker.Transform.Position = new Vector3(swing * 4, 0.5f, 5);
            world.FixedStep(0.02f);
            if (world.TriggerPairCount > 0) inside++;
            for (int i = 0; i < 50; i++)
            {
                var direction = new Vector3(MathF.Cos(i * 0.13f), 0, MathF.Sin(i * 0.13f));
                if (world.Raycast(new Vector3(0, 1, 0), direction, 30f, PhysicsWorld.AllLayers, out _)) found++;
                found += world.OverlapSphere(new Vector3(swing * 4, 0.5f, 5), 1.5f, PhysicsWorld.AllLayers, results);
            }
        }

        for (int round = 0; round < period; round++) Round(round);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = period; round < 2 * period; round++) Round(round);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(crate.IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(inside, 1, 2 * period - 1);
        Assert.True(found > 0);
        Assert.Equal(0, allocated);
    }
}
