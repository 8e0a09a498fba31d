/*
 * Exercises the view cone as a drawn mesh and as a ray caster. Each test loads an inline scene
 * from GuardWorld, steps the simulation so the cone gets drawn, then reads its point count and
 * mesh spans. Vertex 0 is the apex and the ray ends follow it in order of heading, so several
 * checks depend on vertex order. The allocation test calls the drawing system and the target
 * search directly, so that nothing else the simulation does is measured.
 */
using System.Numerics;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>The drawn cone: its rays, the edges refined between them, the fan and what drawing costs.</summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class ConeMeshTests
{
    private const float Radius = 5f;

    [Theory]
    [InlineData(90f, 1f, 91)]
    [InlineData(2.5f, 1f, 3)]   // 2.5 steps round to 2: halves go to the even number
    [InlineData(3.5f, 1f, 5)]   // 3.5 steps round to 4
    [InlineData(45f, 0.5f, 23)] // 22.5 steps round to 22
    public void AnOpenConeIsAFanOfOneRayPerStepPlusOneInTheConesOwnSpace(float angle, float resolution, int points)
    {
        using var sim = GuardWorld.Start();
        // Turned and moved, so the mesh has to be in the cone's own space to come out right.
        sim.LoadText(GuardWorld.Scene(false, GuardWorld.Guard("guard", new Vector3(2, 0, 1), yaw: 30f,
            viewAngle: angle, viewRadius: Radius, meshResolution: resolution)));
        sim.Step();
        var cone = sim.Cone("guard");
        var mesh = cone.viewMesh!;

        // For 90 degrees at resolution 1 there are 90 steps and so 91 rays: with the apex that
        // makes 92 vertices, and one triangle between each pair of neighbouring rays makes 90.
        Assert.Equal(points, cone.PointCount);
        Assert.Equal(points + 1, mesh.VertexCount);
        Assert.Equal(points - 1, mesh.TriangleCount);
        var vertices = mesh.VertexSpan;
        Assert.Equal(Vector3.Zero, vertices[0]);
        // Heading zero looks along -Z and grows towards -X, so the first ray, at minus half the
        // angle, lies on the +X side. For 90 degrees it ends near (3.54, 0, -3.54), whatever the
        // guard's own yaw and position.
        float half = angle / 2f * MathF.PI / 180f;
        AssertNear(new Vector3(MathF.Sin(half), 0, -MathF.Cos(half)) * Radius, vertices[1]);
        AssertNear(new Vector3(-MathF.Sin(half), 0, -MathF.Cos(half)) * Radius, vertices[points]);
        for (int i = 1; i <= points; i++) Assert.Equal(Radius, vertices[i].Length(), 3);
        var triangles = mesh.TriangleSpan;
        // Triangle i joins the apex to rays i + 1 and i + 2. The last one, i = points - 2,
        // therefore ends on vertex points, the last in the mesh.
        for (int i = 0; i < points - 1; i++)
        {
            Assert.Equal(0, triangles[i * 3]);
            Assert.Equal(i + 1, triangles[i * 3 + 1]);
            Assert.Equal(i + 2, triangles[i * 3 + 2]);
        }
        // Wound to face up, towards the camera above.
        foreach (var n in mesh.NormalSpan) AssertNear(Vector3.UnitY, n);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void EdgePointsBetweenTheRaysComeOnlyFromBisection(int iterations)
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(false,
            GuardWorld.Guard("guard", Vector3.Zero, viewRadius: Radius, edgeIterations: iterations),
            // Covers headings of about 10 to 34 degrees on the left at three metres.
            GuardWorld.Wall("wall", new Vector3(-1.2f, 0.5f, -3f), new Vector3(1.4f, 1.5f, 0.3f))));
        sim.Step();
        var cone = sim.Cone("guard");
        var vertices = cone.viewMesh!.VertexSpan;

        // Regular rays start at -45 degrees and step by one; anything off that grid is an edge point.
        int offGrid = 0;
        // Starts at 1 because vertex 0 is the apex and not the end of a ray.
        for (int i = 1; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // The inverse of the sine and cosine layout of the rays. A point at heading 10 gives
            // 55 steps and counts as regular, while one at 10.4 gives 55.4 and is counted as off
            // the grid.
            float heading = MathF.Atan2(-v.X, -v.Z) * 180f / MathF.PI;
            float steps = heading + 45f;
            if (MathF.Abs(steps - MathF.Round(steps)) > 1e-3f) offGrid++;
        }
        // The extra points must match the off-grid ones exactly, so an edge point that merely
        // repeated a regular ray would fail here.
        Assert.Equal(cone.PointCount - 91, offGrid);
        if (iterations == 0) Assert.Equal(91, cone.PointCount);
        // Two edges (the wall's ends), each giving at most one point per side found.
        else Assert.InRange(cone.PointCount - 91, 2, 4);
    }

    [Fact]
    public void TheRunnerLayerCastsAShadowInTheCone()
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(false,
            GuardWorld.Guard("guard", Vector3.Zero, viewRadius: Radius),
            GuardWorld.Target("target", new Vector3(0, 0.5f, -3f), new Vector3(0.6f))));
        sim.Step();
        var cone = sim.Cone("guard");

        // The box is 0.6 deep and centred three metres ahead, so its near face is at 2.7. The cone
        // sits half a metre up, level with the middle of the box.
        var ahead = cone.ViewCast(cone.Heading);
        Assert.True(ahead.hit);
        Assert.Equal(2.7f, ahead.dst, 3);
        // Seen from the cone the box reaches only about 6 degrees to either side, so a ray at 30
        // degrees misses it and reports the full radius.
        var aside = cone.ViewCast(cone.Heading + 30f);
        Assert.False(aside.hit);
        Assert.Equal(Radius, aside.dst);
        // The near face's corners are about 2.72 away, so a limit of 2.8 takes in rays that hit
        // off centre but not the free ones, which end at 5.
        Assert.Contains(cone.viewMesh!.Vertices, v => v.Length() < 2.8f);
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(-30f, 8f)]
    [InlineData(-360f, 8f)]
    [InlineData(60f, 0f)]
    [InlineData(60f, -4f)]
    public void AClosedConeSeesNothingAndDrawsNothing(float angle, float radius)
    {
        using var sim = GuardWorld.Start();
        // A target right ahead and one right behind: a reversed fan would reach the second.
        sim.LoadText(GuardWorld.Scene(false,
            GuardWorld.Guard("guard", Vector3.Zero, viewAngle: angle, viewRadius: radius),
            GuardWorld.Target("ahead", new Vector3(0, 0.5f, -2f), new Vector3(0.4f)),
            GuardWorld.Target("behind", new Vector3(0, 0.5f, 2f), new Vector3(0.4f))));
        sim.Step(2);
        var cone = sim.Cone("guard");

        Assert.False(cone.IsOpen);
        Assert.Equal(0, cone.PointCount);
        Assert.Equal(0, cone.viewMesh!.VertexCount);
        Assert.Equal(0, cone.viewMesh.TriangleCount);
        // Searches directly, so the empty result does not depend on when the cone's own detection
        // last ran.
        cone.FindVisibleTargets();
        Assert.Empty(cone.visibleTargets);

        // Opened again, the same cone draws and sees as usual.
        cone.viewAngle = 60f;
        // Both values are set because each case closes the cone through one or the other. The step
        // that follows is needed before the new points can be counted.
        cone.viewRadius = 8f;
        sim.Step();
        Assert.True(cone.PointCount > 2);
        cone.FindVisibleTargets();
        Assert.Equal(["ahead"], cone.visibleTargets.Select(t => t.GameObject.Name));
    }

    [Fact]
    public void TheConeGetsANamedMeshAndItsOwnMaterialHoldingItsPositionSetOnce()
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(false, GuardWorld.Guard("guard", new Vector3(2, 0, 1))));
        sim.Step();
        var cone = sim.Cone("guard");
        var renderer = cone.GetComponent<MeshRenderer>()!;

        Assert.Equal("View Mesh", cone.viewMesh!.Name);
        Assert.Same(cone.viewMesh, cone.GetComponent<MeshHolder>()!.SharedMesh);
        // The guard stands at (2, 0, 1) and its cone hangs 0.5 above it, which gives the world
        // position stored here.
        Assert.Equal(new Vector4(2, 0.5f, 1, 0), renderer.Material.GetVector(FieldOfView.Position));
        // The loaded asset still holds zero, which shows that the cone wrote to a material of its
        // own and not to the one other cones load.
        Assert.Equal(Vector4.Zero, sim.Engine.Content.LoadAsset<Material>("GuardsCone").GetVector(FieldOfView.Position));

        // The cone moves with its parent, so a position written again on any of the next three
        // frames would show up as a changed vector.
        sim.Require("guard").Transform.Position = new Vector3(5, 0, 5);
        sim.Step(3);
        Assert.Equal(new Vector4(2, 0.5f, 1, 0), renderer.Material.GetVector(FieldOfView.Position));
    }

    [Fact]
    public void DrawingAndLookingAllocateNothing()
    {
        using var sim = GuardWorld.Start();
        // With a (standing) runner in the scene, as in a level, so its lookup is cached.
        sim.LoadText(GuardWorld.Scene(true,
            GuardWorld.Guard("a", Vector3.Zero, maxAngle: 30f),
            GuardWorld.Guard("b", new Vector3(4, 0, 0), yaw: 20f, maxAngle: 30f),
            GuardWorld.Guard("c", new Vector3(-4, 0, 0), yaw: -20f, maxAngle: 30f),
            GuardWorld.Wall("wall1", new Vector3(-1, 0.5f, -3), new Vector3(2, 1.5f, 0.3f)),
            GuardWorld.Wall("wall2", new Vector3(4, 0.5f, -2), new Vector3(0.3f, 1.5f, 2)),
            GuardWorld.Target("target", new Vector3(0.5f, 0.5f, -2), new Vector3(0.4f))));
        sim.Step(5);
        var system = sim.Engine.GetSystem<FieldOfViewSystem>()!;
        // Confirms that all three cones are registered; with fewer, the zero below would cover
        // less work than it seems to.
        Assert.Equal(3, system.Count);
        var cones = new[] { sim.Cone("a"), sim.Cone("b"), sim.Cone("c") };
        // One unmeasured round of the same calls, so that first-use costs such as growing buffers
        // fall outside the measurement.
        system.LateFrame();
        foreach (var cone in cones) cone.FindVisibleTargets();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            system.LateFrame();
            foreach (var cone in cones) cone.FindVisibleTargets();
        }
        // Read before any assertion runs, because the assertions may allocate on this thread too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A plain 90 degree cone has 91 points, so more than that proves the edge search was part
        // of the measured work. The next check does the same for the target search.
        Assert.Contains(cones, c => c.PointCount > 91);
        Assert.Contains(cones, c => c.visibleTargets.Count > 0);
    }

    /// <summary>
    /// Compares by distance between the two points, not axis by axis, and the distance must stay
    /// strictly below the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
