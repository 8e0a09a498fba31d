using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>A fan of level rays must strike exactly what single ray casts through the whole world strike.</summary>
public class RayFanTests
{
    private const int Wall = 1, Runner = 2, Floor = 3;

    /// <summary>
    /// A cluttered world (boxes turned every way, balls, a lying capsule, a trigger, colliders above
    /// and below the rays, one around the origin, one on a rigid body) and a full turn of rays.
    /// </summary>
    [Theory]
    [InlineData(1, 6f, true, 0f, 360f)]
    [InlineData(2, 6f, false, 0f, 360f)]
    [InlineData(3, 2.5f, true, 0f, 360f)]
    [InlineData(4, 12f, true, 0f, 360f)]
    [InlineData(5, 6f, true, 0f, 360f)]
    [InlineData(1, 6f, true, -45f, 90f)]      // a cone's wedge
    [InlineData(2, 8f, true, 150f, 70f)]      // across the heading where a turn wraps round
    [InlineData(3, 8f, true, -200f, 200f)]    // more than half a turn
    [InlineData(4, 8f, true, 179.5f, 1f)]     // a sliver round the axis behind, where a turn wraps
    public void EveryRayStrikesWhatTheWholeWorldRayCastStrikes(int seed, float reach, bool triggersCount, float wedgeFrom, float wedge)
    {
        using var sim = TestWorld.Start(0.02f);
        var random = new Random(seed);
        var origin = new Vector3((float)random.NextDouble(), 0.7f, (float)random.NextDouble());
        for (int i = 0; i < 40; i++)
        {
            var at = origin + new Vector3(Spread(random, 9f), Spread(random, 1.2f), Spread(random, 9f));
            var size = new Vector3(0.2f + 2f * (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), 0.2f + 2f * (float)random.NextDouble());
            var go = (i % 5) switch
            {
                0 => Ball($"ball{i}", at, 0.2f + 0.6f * (float)random.NextDouble(), layer: Runner),
                1 => Box($"trigger{i}", at, size, layer: Wall, trigger: true),
                2 => Box($"body{i}", at, size, BodyKind.Kinematic, layer: Wall, gravity: false),
                _ => Box($"wall{i}", at, size, layer: Wall),
            };
            go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Spread(random, 3f), Spread(random, 0.6f), Spread(random, 0.6f));
        }
        var capsule = new GameObject("capsule") { Layer = Runner };
        capsule.Transform.Position = origin + new Vector3(-2f, 0.1f, 1.5f);
        var shape = capsule.AddComponent<CapsuleCollider>();
        shape.Direction = CapsuleDirection.X;
        shape.Radius = 0.3f;
        shape.Height = 2.5f;
        Box("around", origin, new Vector3(0.6f, 0.6f, 0.6f), layer: Wall);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: Floor);
        // Straddles the heading where a turn wraps round, straight behind the origin.
        Box("behind", origin + new Vector3(0, 0, 3f), new Vector3(2f, 1f, 0.4f), layer: Wall);
        sim.Step(2);

        var world = sim.World();
        world.QueriesHitTriggers = triggersCount;
        int mask = 1 << Wall | 1 << Runner;
        var fan = new RayFan(4);
        fan.Gather(world, origin, reach, mask, wedgeFrom, wedge);
        Assert.InRange(fan.CandidateCount, 1, 45);

        int struck = 0;
        const int rays = 3600;
        for (int i = 0; i <= rays; i++)
        {
            float heading = wedgeFrom + wedge * i / rays;
            float r = heading * MathF.PI / 180f;
            var dir = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
            bool expected = world.Raycast(origin, dir, reach, mask, out var tree);
            bool actual = fan.Cast(dir, heading, out var hit);

            Assert.True(expected == actual, $"heading {heading}: tree {expected} ({tree.Collider?.Name}), fan {actual} ({hit.Collider?.Name})");
            if (!expected) continue;
            struck++;
            Assert.Equal(tree.Distance, hit.Distance);
            Assert.Equal(tree.Point, hit.Point);
        }
        // Many rays meet something in this clutter, and some go clear.
        Assert.InRange(struck, 10, rays + 1);
    }

    [Fact]
    public void OnlyCollidersWithinReachOnTheMaskAndAcrossTheRaysHeightAreGathered()
    {
        using var sim = TestWorld.Start(0.02f);
        Box("near", new Vector3(3, 1, 0), layer: Wall);
        Box("far", new Vector3(9, 1, 0), layer: Wall);
        Box("other layer", new Vector3(-3, 1, 0), layer: Floor);
        Box("overhead", new Vector3(0, 3, 3), layer: Wall);
        Box("corner out of reach", new Vector3(4.5f, 1, 4.5f), layer: Wall); // its box is in the square, not the circle
        Ball("runner", new Vector3(0, 1.2f, -2), layer: Runner);
        sim.Step();

        var fan = new RayFan(1);
        fan.Gather(sim.World(), new Vector3(0, 1, 0), 5.5f, 1 << Wall | 1 << Runner);

        var names = Enumerable.Range(0, fan.CandidateCount).Select(i => fan.Candidate(i).Name).Order().ToArray();
        Assert.Equal(["near", "runner"], names);
    }

    [Fact]
    public void GatheringAgainFollowsAColliderThatMoved()
    {
        // The fan reads the world once per gather, as a cone does once a frame.
        using var sim = TestWorld.Start(0.02f);
        var wall = Box("wall", new Vector3(0, 1, -3), new Vector3(2, 2, 0.5f), layer: Wall);
        sim.Step();
        var fan = new RayFan();
        var world = sim.World();
        fan.Gather(world, new Vector3(0, 1, 0), 6f, 1 << Wall);
        Assert.True(fan.Cast(-Vector3.UnitZ, 0f, out var before));
        Assert.Equal(2.75f, before.Distance, 4);

        wall.Transform.Position = new Vector3(0, 1, -5);
        fan.Gather(world, new Vector3(0, 1, 0), 6f, 1 << Wall);
        Assert.True(fan.Cast(-Vector3.UnitZ, 0f, out var after));
        Assert.Equal(4.75f, after.Distance, 4);
        Assert.False(fan.Cast(Vector3.UnitX, -90f, out _));
    }

    private static float Spread(Random random, float half) => (float)(random.NextDouble() * 2 - 1) * half;
}
