/*
 * Checks the meshes that vision cones draw against a slower reference, and checks that drawing
 * them is repeatable and allocates nothing. The tests run shipped levels or a generated grid of
 * guards, walls and runners; after each step OracleCheck finds the drawn cones, rebuilds their
 * points with plain physics casts and compares vertex by vertex. Its counters then prove that
 * meshes, wall edges and runners were really met, since a run without cones would otherwise pass.
 * Other tests compare threaded with single-threaded drawing, and HeadingSweep with directions
 * computed from sines and cosines.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Simulation;
using Fusewick.Game.Tests.Levels;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>
/// The cones draw their rays against only the colliders that can cut them. Each drawn mesh is
/// checked against one built the plain way beside it, every ray a single cast through the whole
/// physics world (the edges' probes through the cone's own single-ray cast); and the regular rays'
/// directions, turned step by step, against their own sines and cosines.
/// </summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class ConeMeshOracleTests
{
    /// <summary>
    /// Largest distance allowed between a drawn vertex and the reference point, measured in the
    /// cone's local space.
    /// </summary>
    private const float Tolerance = 1e-5f;

    public static TheoryData<string> Levels() => new(LevelWorld.LevelScenes());

    /// <summary>
    /// Plays a level for at most 900 frames, stopping early when the pilot is done or has won, and
    /// compares the cones after every step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryConeOfAShippedLevelDrawsWhatSingleRaysDraw(string scene)
    {
        using var sim = LevelWorld.Start();
        sim.Load(scene);
        // The pilot walks the runner along the path past the sweeping guards.
        var pilot = new AutoplayPilot { LevelsToPlay = 1 };
        pilot.Attach(sim.Engine);
        var check = new OracleCheck();
        for (int frame = 0; frame < 900 && !pilot.Done && pilot.LevelsWon == 0; frame++)
        {
            // Think runs first because WantsHold is read from it, and the input has to be set
            // before the step that uses it.
            pilot.Think();
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step();
            check.AllCones(sim);
        }

        // Without these minimum counts, a level whose cones drew nothing would pass with no
        // comparison made.
        Assert.True(check.Meshes > 300, $"{check.Meshes} meshes compared");
        Assert.True(check.EdgePoints > 0, "no cone met a wall");
    }

    [Fact]
    public void TheStressLayoutWithRunnersInReachDrawsWhatSingleRaysDraw()
    {
        using var sim = LevelWorld.Start();
        sim.LoadText(StressLayout(4), "stress");
        var check = new OracleCheck();
        for (int frame = 0; frame < 240; frame++)
        {
            sim.Step();
            check.AllCones(sim);
        }

        // A side of 4 gives 16 guards, and over 240 frames that is 3840 meshes, so each guard's
        // cone has to be drawn from the first frame on.
        Assert.True(check.Meshes >= 16 * 240, $"{check.Meshes} meshes compared");
        Assert.True(check.EdgePoints > 0);
        // Some rays must have been cut short by a runner, not just by walls.
        Assert.True(check.Shaded > 0);
    }

    /// <summary>
    /// Steps two simulations of the same 36-guard layout side by side, one free to use threads and
    /// one held to a single thread, and demands identical vertices.
    /// </summary>
    [Fact]
    public void ManyConesCastOnSeveralThreadsDrawExactlyWhatOneThreadDraws()
    {
        using var threaded = LevelWorld.Start();
        using var single = LevelWorld.Start();
        threaded.LoadText(StressLayout(6), "stress");
        single.LoadText(StressLayout(6), "stress");
        var threadedCones = new List<FieldOfView>();
        var singleCones = new List<FieldOfView>();
        threaded.Engine.FindObjectsByType(threadedCones);
        single.Engine.FindObjectsByType(singleCones);
        // With fewer cones than this the first simulation would not go parallel either, and the
        // comparison would show nothing.
        Assert.True(threadedCones.Count >= FieldOfViewSystem.ParallelFrom);
        // No cone count reaches this threshold, so this simulation keeps to one thread.
        single.Engine.GetSystem<FieldOfViewSystem>()!.ParallelThreshold = int.MaxValue;
        // Past the first second, when each guard's first look is scheduled.
        threaded.Step(80);
        single.Step(80);

        int edgePoints = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            threaded.Step();
            single.Step();
            // Cones are paired by index, which relies on both simulations listing their objects in
            // the same order.
            for (int c = 0; c < threadedCones.Count; c++)
            {
                var a = threadedCones[c].viewMesh!.VertexSpan;
                var b = singleCones[c].viewMesh!.VertexSpan;
                // No tolerance here: both sides do the same arithmetic, so a difference points to
                // threads affecting the result.
                Assert.True(a.SequenceEqual(b), $"frame {frame}, cone {c}: {a.Length} and {b.Length} vertices");
                // The layout's cones open 90 degrees at one ray per degree, which makes 90 steps
                // and 91 regular rays; points beyond those come from edges.
                edgePoints += threadedCones[c].PointCount - 91;
            }
        }
        Assert.True(edgePoints > 0);

        // Drawing them again on the threads allocates nothing, and draws the same again.
        var system = threaded.Engine.GetSystem<FieldOfViewSystem>()!;
        // The loop between the two readings holds nothing but LateFrame, so the work of the
        // asserts stays out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) system.LateFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // No step was taken since the last comparison, so the redrawn meshes must still equal
        // those of the other simulation.
        for (int c = 0; c < threadedCones.Count; c++)
            Assert.True(threadedCones[c].viewMesh!.VertexSpan.SequenceEqual(singleCones[c].viewMesh!.VertexSpan));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void WholeFramesOfTheStressLayoutAllocateNothing(int side)
    {
        using var sim = LevelWorld.Start();
        sim.LoadText(StressLayout(side), "stress");
        // Past every guard's first look and a few sweeps, so what is made once has been made.
        sim.Step(240);
        // Made before measuring starts. The strings added to it are built after a frame's bytes
        // are read and before the next reading, so they do not count as the frame's own.
        var allocating = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sim.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
        // Shows that the frames measured did cast rays and were not quiet for want of work.
        Assert.True(FieldOfView.RaysCast > 0);
    }

    /// <summary>
    /// The ranges cover a plain 90 degree cone from -45 to 45, two full turns, one from 137.25 and
    /// one from -180, and a coarse sweep from 10 to 60.
    /// </summary>
    [Theory]
    [InlineData(-45f, 1f, 90)]
    [InlineData(137.25f, 0.25f, 1440)]
    [InlineData(-180f, 0.5f, 720)]
    [InlineData(10f, 2.5f, 20)]
    public void TheTurnedDirectionsStayWithinAFloatsRoundingOfTheirAngles(float first, float step, int rays)
    {
        var sweep = new HeadingSweep(first, step);
        for (int i = 0; i <= rays; i++)
        {
            // Computed in double and by multiplying from the start, so the reference gathers no
            // error from ray to ray as repeated turning could.
            double r = (first + (double)step * i) * Math.PI / 180.0;
            // Heading 0 looks along -Z and a positive heading turns towards -X: 90 gives (-1, 0,
            // 0).
            var exact = new Vector3((float)-Math.Sin(r), 0f, (float)-Math.Cos(r));
            Assert.True(Vector3.Distance(exact, sweep.Direction) < 1e-6f, $"ray {i}: {sweep.Direction}, exactly {exact}");
            // And the cone's own sine-and-cosine direction agrees to its float angle's rounding.
            Assert.True(Vector3.Distance(exact, DirectionOf(first + step * i)) < 1e-6f, $"ray {i}");
            // Turned after the checks, so ray 0 tests the starting direction before any turn.
            sweep.Next();
        }
    }

    private static Vector3 DirectionOf(float heading)
    {
        float r = heading * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
    }

    /// <summary>Guards on a grid, each sweeping past a wall, with a stand-in for the runner in each one's reach.</summary>
    private static string StressLayout(int side)
    {
        var objects = new List<string>
        {
            """{ "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [120, 1, 120], "components": [ { "type": "BoxCollider" } ] }""",
            // As in a level: the game's controller, its overlay and the runner, standing.
            """{ "id": "game", "name": "Game", "components": [ { "type": "GameManager" } ] }""",
            """{ "id": "ui", "name": "UI", "components": [ { "type": "UIContainer", "TintImage": { "ref": "tint" } } ] }""",
            """{ "id": "tint", "name": "Tint", "components": [ { "type": "Canvas", "enabled": false } ] }""",
            """{ "id": "runner", "template": "Runner", "position": [0, 0, 0] }""",
        };
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
            {
                // Guards stand 10 apart; with a side of 4 the coordinates run -20, -10, 0, 10.
                float px = (x - side / 2f) * 10f, pz = (z - side / 2f) * 10f;
                // Heading and sweep time vary with the grid position so that the cones do not move
                // in step. At x = 1, z = 2 the guard starts at 37 + 106 = 143 degrees with a
                // duration of 3 + 3 = 6.
                objects.Add($$"""{ "id": "g{{x}}_{{z}}", "template": "Guard", "position": [{{px}}, 1.2, {{pz}}], "rotation": [0, {{(x * 37 + z * 53) % 360}}, 0], "overrides": [ { "type": "EnemyController", "_maxAngle": 60, "_duration": {{3 + (x + z) % 4}} }, { "object": "Cone", "type": "FieldOfView", "viewRadius": 8, "viewAngle": 90, "meshResolution": 1, "edgeResolveIterations": 4 } ] }""");
                objects.Add($$"""{ "id": "w{{x}}_{{z}}", "name": "Wall", "layer": "Obstacles", "position": [{{px + 3}}, 0.9, {{pz + 2}}], "scale": [3, 1.8, 0.4], "components": [ { "type": "BoxCollider" } ] }""");
                // The runner stands about 3.9 from its guard on the ground plane (2.5 across, 3
                // along), well within the view radius of 8.
                objects.Add($$"""{ "id": "r{{x}}_{{z}}", "name": "Runner", "layer": "Runner", "position": [{{px - 2.5f}}, 0, {{pz - 3}}], "components": [ { "type": "SphereCollider", "_radius": 0.4, "_center": [0, 0.4, 0] } ] }""");
            }
        return "{ \"objects\": [" + string.Join(",\n", objects) + "] }";
    }

    /// <summary>Builds each drawn cone's mesh again the plain way and compares it point by point.</summary>
    private sealed class OracleCheck
    {
        private readonly List<FieldOfView> _cones = new();
        private readonly List<Vector3> _points = new();

        public int Meshes { get; private set; }
        /// <summary>
        /// Points beyond the regular rays, added where neighbouring rays disagree.
        /// </summary>
        public int EdgePoints { get; private set; }
        /// <summary>
        /// Rays stopped by a runner before reaching full radius; a tally only, with no effect on
        /// the points compared.
        /// </summary>
        public int Shaded { get; private set; }

        public void AllCones(SimulationHost sim)
        {
            _cones.Clear();
            sim.Engine.FindObjectsByType(_cones);
            // Cones that are switched off or have no vertices yet are passed over, which is why
            // the tests check Meshes at the end.
            foreach (var cone in _cones)
                if (cone.IsActiveAndEnabled && cone.viewMesh is { VertexCount: > 0 }) Compare(cone);
        }

        private void Compare(FieldOfView cone)
        {
            // Fills _points as well as returning the count, so it has to run before the
            // comparison.
            int rays = Reference(cone);
            var mesh = cone.viewMesh!.VertexSpan;
            string where = $"{cone.Transform.Parent?.GameObject.Name} at {cone.Transform.Position}, heading {cone.Heading}";
            // The mesh has one leading vertex before the ray points, so point i is compared with
            // vertex i + 1. Checking the length first keeps that index in range.
            Assert.True(_points.Count + 1 == mesh.Length, $"{where}: {mesh.Length - 1} points drawn, {_points.Count} the plain way");
            // The reference points are in world space and the mesh is in the cone's own space.
            var toLocal = cone.Transform.WorldToLocalMatrix;
            for (int i = 0; i < _points.Count; i++)
            {
                var expected = Vector3.Transform(_points[i], toLocal);
                Assert.True(Vector3.Distance(expected, mesh[i + 1]) < Tolerance, $"{where}: point {i} drawn at {mesh[i + 1]}, plainly {expected}");
            }
            Meshes++;
            EdgePoints += _points.Count - rays;
        }

        /// <summary>The cone's fan the plain way: one whole-world cast per ray; returns the regular rays' count.</summary>
        private int Reference(FieldOfView cone)
        {
            _points.Clear();
            // A 90 degree cone at resolution 1 gets 90 steps. The lower bound of 1 keeps the
            // division below from dividing by zero, and halves round to the even number, so 2.5
            // becomes 2.
            int steps = Math.Clamp((int)MathF.Round(cone.viewAngle * cone.meshResolution, MidpointRounding.ToEven), 1, 4 * 360);
            float stepAngle = cone.viewAngle / steps;
            // The fan is centred on the heading: at heading 30 with a 90 degree angle it runs from
            // -15 to 75.
            float first = cone.Heading - cone.viewAngle / 2f;
            var physics = Fusewick.Platform.Physics.PhysicsWorld.Of(cone.Engine);
            var origin = cone.Transform.Position;
            var sweep = new HeadingSweep(first, stepAngle);
            var old = default(FieldOfView.ViewCastInfo);
            for (int i = 0; i <= steps; i++)
            {
                // Worked out afresh from the index and stored with the cast, while the ray's
                // direction comes from the sweep's repeated turning.
                float angle = first + stepAngle * i;
                var dir = sweep.Direction;
                sweep.Next();
                // Obstacles and targets go into one cast, so whichever is nearer ends the ray; a
                // miss ends at the full radius.
                var cast = physics.Raycast(origin, dir, cone.viewRadius, cone.obstacleMask | cone.targetMask, out var hit)
                    ? new FieldOfView.ViewCastInfo(true, hit.Point, hit.Distance, angle)
                    : new FieldOfView.ViewCastInfo(false, origin + dir * cone.viewRadius, cone.viewRadius, angle);
                if (cast.hit && cast.dst < cone.viewRadius && IsRunner(cone, cast)) Shaded++;
                // An edge lies between two neighbours when one hit and the other did not, or when
                // both hit at distances further apart than the threshold. The first ray has no
                // neighbour yet, and old is still a default value then.
                if (i > 0 && (old.hit != cast.hit || (old.hit && cast.hit && MathF.Abs(old.dst - cast.dst) > cone.edgeDstThreshold)))
                {
                    var edge = cone.FindEdge(old, cast);
                    // A point within 1e-5 of the world origin is taken as unset and left out. The
                    // two points are tested separately, so an edge can add none, one or two.
                    if (edge.pointA.LengthSquared() >= 1e-10f) _points.Add(edge.pointA);
                    if (edge.pointB.LengthSquared() >= 1e-10f) _points.Add(edge.pointB);
                }
                // Added after the edge points, which keeps the fan in angular order between the
                // previous ray and this one.
                _points.Add(cast.point);
                old = cast;
            }
            // The loop includes both ends of the fan, so 90 steps make 91 rays.
            return steps + 1;
        }

        private static bool IsRunner(FieldOfView cone, FieldOfView.ViewCastInfo cast)
        {
            // The shade is what the target layers cast: a ray stopped short where no obstacle is.
            var physics = Fusewick.Platform.Physics.PhysicsWorld.Of(cone.Engine);
            var origin = cone.Transform.Position;
            var dir = Vector3.Normalize(cast.point - origin);
            // Repeats the ray against obstacles alone; if nothing is met up to the same distance,
            // a target stopped it. The extra 1e-3 lets a wall at that very distance still be found
            // despite rounding.
            return !physics.Raycast(origin, dir, cast.dst + 1e-3f, cone.obstacleMask);
        }
    }
}
