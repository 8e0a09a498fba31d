using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

public class ConvexMeshColliderTests
{
    /// <summary>A pyramid over a triangle lying in y = 0, apex below, placed well off the object's origin.</summary>
    private static Mesh Pyramid(Vector3 offset)
    {
        var mesh = new Mesh("piece");
        Vector3 a = offset, b = offset + new Vector3(1, 0, 0), c = offset + new Vector3(0, 0, 1), apex = offset + new Vector3(0.3f, -0.5f, 0.3f);
        mesh.SetVertices([a, b, c, a, b, apex, a, c, apex, b, c, apex]);
        return mesh;
    }

    [Fact]
    public void PieceBuiltBodyFirstThenMeshFallsRestsAndSleeps()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var piece = new GameObject("piece_0") { Layer = 8 };
        piece.Transform.Position = new Vector3(0, 2, 0);
        var body = piece.AddComponent<Rigidbody>();
        var hull = piece.AddComponent<ConvexMeshCollider>();
        body.Mass = 2f;
        hull.Mesh = Pyramid(new Vector3(2, 0, 0));

        Assert.True(sim.RunUntil(() => body.IsSleeping, seconds: 10f));

        // It tipped onto a face: the lowest hull point now touches the floor.
        float lowest = float.MaxValue;
        foreach (var p in hull.Points) lowest = MathF.Min(lowest, piece.Transform.TransformPoint(p).Y);
        Assert.Equal(0f, lowest, 1);
        Assert.Equal(2f, body.Mass);
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void HullStaysWhereItsPointsAreInTheObjectsSpace()
    {
        using var sim = TestWorld.Start(0.02f);
        var go = new GameObject("hull");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.AddComponent<ConvexMeshCollider>().Mesh = Pyramid(new Vector3(2, 0, 0));

        // The triangle's top face spans x 12..13 in the world; a ray down through x = 12.2 meets it at y = 0.
        Assert.True(sim.World().Raycast(new Vector3(12.2f, 5, 0.2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(sim.World().Raycast(new Vector3(10.5f, 5, 0.2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers));
    }

    [Fact]
    public void FlatPointsAreReportedAndTakeNoPartUntilReplaced()
    {
        using var sim = TestWorld.Start(0.02f);
        var go = new GameObject("flat");
        var hull = go.AddComponent<ConvexMeshCollider>();
        hull.Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];

        Assert.True(sim.Log.Contains("flat (ConvexMeshCollider): the points describe no volume"));
        Assert.False(sim.World().Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers));

        hull.Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, -1, 0)];
        Assert.True(sim.World().Raycast(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers));
    }
}
