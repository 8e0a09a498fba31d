using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

/// <summary>Simulations on the effects fixture, and the small objects the effect tests explode.</summary>
internal static class EffectsWorld
{
    public const string EmptyScene = """{ "objects": [] }""";

    public static SimulationHost Start(float frameTime = 0.25f, string scene = EmptyScene)
    {
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "effects"),
            FrameTime = frameTime,
            Assemblies = [typeof(FireWalker).Assembly],
        });
        sim.LoadText(scene);
        return sim;
    }

    /// <summary>A closed four-sided solid: 4 triangles, 12 indices, each corner with its own normal and texture coordinate.</summary>
    public static Mesh Tetrahedron()
    {
        var mesh = new Mesh("Tetrahedron");
        Vector3[] corners = [new(1, 1, 1), new(-1, -1, 1), new(-1, 1, -1), new(1, -1, -1)];
        int[] faces = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3];
        var vertices = new Vector3[12];
        var uv = new Vector2[12];
        for (int i = 0; i < 12; i++)
        {
            vertices[i] = corners[faces[i]] * 0.5f;
            uv[i] = new Vector2(i / 12f, 1f - i / 24f);
        }
        mesh.SetVertices(vertices);
        mesh.SetUv(uv);
        mesh.SetTriangles([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An object showing the mesh with the crate material, optionally with a box collider.</summary>
    public static Transform Target(SimulationHost sim, Mesh mesh, Vector3 position, bool collider = false, Transform? parent = null)
    {
        var go = new GameObject("Target");
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        go.AddComponent<MeshHolder>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = sim.Engine.Content.LoadAsset<Material>("EffectsCrate");
        if (collider) go.AddComponent<BoxCollider>();
        return go.Transform;
    }

    /// <summary>A fixed slab whose top is at height 0.</summary>
    public static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>The live pieces, by name.</summary>
    public static List<GameObject> Pieces(SimulationHost sim)
    {
        var pieces = new List<MeshFader>();
        sim.Engine.FindObjectsByType(pieces);
        return pieces.Select(f => f.GameObject).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
    }
}
