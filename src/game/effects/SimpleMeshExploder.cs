using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Breaks a rendered object into loose physical pieces: one small rigid pyramid per chosen
/// triangle of its mesh, each fading away once it has come to rest.
/// </summary>
public static class SimpleMeshExploder
{
    public const string PieceLayer = "Projectiles";
    public const string PieceNamePrefix = "piece_";
    public const float PieceMass = 2f;

    // How far the apex sinks into the object, as a share of its mean world size.
    private const float ExtrudeShare = 0.3f;

    // For each of the piece's 12 flat-shaded vertices: which corner (0 to 2 of the triangle, 3 the apex)
    // and which of the triangle's three texture coordinates it takes.
    private static readonly int[] PieceCorners = [0, 1, 2, 0, 1, 3, 0, 2, 3, 1, 2, 3];
    private static readonly int[] PieceUvs = [0, 1, 2, 0, 1, 2, 0, 2, 2, 0, 1, 0];
    private static readonly int[] PieceTriangles = [0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9];

    /// <summary>
    /// Replaces the target by pieces. <paramref name="skip"/> triangle indices are passed over after
    /// each used triangle (0 or a multiple of 3); <paramref name="scale"/> multiplies the pieces.
    /// </summary>
    public static void Explode(Transform target, int skip, float scale)
    {
        if (target is null || target.IsDestroyed) return;
        var engine = target.Engine;
        if (skip < 0 || skip % 3 != 0)
        {
            // Any other step would stitch pieces from corners of different triangles, or never advance.
            engine.Log.Error($"{(global::Fusewick.Platform.Diagnostics.Log.Tag(nameof(SimpleMeshExploder)))} skip must be 0 or a multiple of 3, got {skip};");
            return;
        }
        var holder = target.GetComponent<MeshHolder>();
        var renderer = target.GetComponent<Renderer>();
        var mesh = holder?.SharedMesh;
        if (mesh is null || renderer is null)
        {
            engine.Log.Error($"{(global::Fusewick.Platform.Diagnostics.Log.Tag(nameof(SimpleMeshExploder)))} {target.Name} needs a mesh holder with a mesh and a renderer;");
            return;
        }

        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var triangles = mesh.TriangleSpan;

        // Off first, so a piece never meets the object it came from, even inside a physics step.
        var colliders = new List<Collider>();
        target.GameObject.GetComponents(colliders);
        foreach (var collider in colliders) collider.Enabled = false;

        var size = renderer.WorldBounds.Size;
        float extrudeSize = ExtrudeShare * (size.X + size.Y + size.Z) / 3f;
        var position = target.Position;
        var material = renderer.DrawMaterial;
        var parent = target.Parent;

        int index = 0;
        for (int i = 0; i + skip < triangles.Length; i += 3 + skip)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var faceNormal = FaceNormal(normals[a] + normals[b] + normals[c], vertices[a], vertices[b], vertices[c]);
            CreateMeshPiece(extrudeSize, position, material, index, faceNormal,
                vertices[a], vertices[b], vertices[c], uv[a], uv[b], uv[c], parent, scale);
            index++;
        }

        engine.Destroy(target.GameObject);
    }

    /// <summary>Makes one piece: a pyramid over the triangle (v1, v2, v3) with its apex sunk along -faceNormal.</summary>
    public static GameObject CreateMeshPiece(float extrudeSize, Vector3 pos, Material mat, int index, Vector3 faceNormal,
        Vector3 v1, Vector3 v2, Vector3 v3, Vector2 uv1, Vector2 uv2, Vector2 uv3, Transform? parent, float scale)
    {
        var piece = new GameObject();
        var engine = piece.Engine;
        piece.Transform.SetParent(parent, worldPositionStays: true);
        piece.Name = PieceNamePrefix + index;
        int layer = engine.Content.Project.NameToLayer(PieceLayer);
        if (layer < 0) engine.Log.Error($"{(global::Fusewick.Platform.Diagnostics.Log.Tag(nameof(SimpleMeshExploder)))} The physics layer \"{PieceLayer}\" is missing;");
        else piece.Layer = layer;

        var holder = piece.AddComponent<MeshHolder>();
        holder.Shape = PrimitiveShape.None;
        var mesh = holder.Mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = mat;
        piece.Transform.Position = pos;

        var apex = (v1 + v2 + v3) / 3f - faceNormal * extrudeSize;
        Span<Vector3> corners = [v1 * scale, v2 * scale, v3 * scale, apex * scale];
        Span<Vector2> uvs = [uv1, uv2, uv3];
        Span<Vector3> positions = stackalloc Vector3[12];
        Span<Vector2> coords = stackalloc Vector2[12];
        for (int i = 0; i < 12; i++)
        {
            positions[i] = corners[PieceCorners[i]];
            coords[i] = uvs[PieceUvs[i]];
        }
        mesh.SetVertices(positions);
        mesh.SetUv(coords);
        mesh.SetTriangles(PieceTriangles);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        var body = piece.AddComponent<Rigidbody>();
        var collider = piece.AddComponent<ConvexMeshCollider>();
        body.Mass = PieceMass;
        collider.Mesh = mesh;
        piece.AddComponent<MeshFader>();
        return piece;
    }

    private static Vector3 FaceNormal(Vector3 summed, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        if (summed.LengthSquared() > 1e-12f) return Vector3.Normalize(summed);
        // A mesh without normals (or with cancelling ones) still has a winding to go by.
        var winding = Vector3.Cross(v2 - v1, v3 - v1);
        return winding.LengthSquared() > 1e-12f ? Vector3.Normalize(winding) : Vector3.Zero;
    }
}
