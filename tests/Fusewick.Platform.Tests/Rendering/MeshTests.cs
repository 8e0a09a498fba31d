/*
 * Checks mesh geometry by computing it independently: primitive sizes and facing, normals from
 * winding, refused input, reuse without allocation, and transformed bounds. The tests build their
 * meshes in memory and read them back through spans, so no renderer is involved.
 */
using System.Numerics;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// count below apart from the others in it.
/// </summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Torus, 1f, 0.3f, 1f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirSizeAndFaceOutwards(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = Primitives.Create(shape);
        var size = mesh.Bounds.Size;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), size) < 1e-3f, $"{shape} is {size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-3f, $"{shape} is centred at {mesh.Bounds.Center}");

        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        int facingIn = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // anticlockwise. It must agree with the summed corner normals, or the triangle counts
            // as facing in.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere have collapsed triangles
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) <= 0f) facingIn++;
        }
        Assert.Equal(0, facingIn);
        foreach (var normal in n.ToArray()) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void RecalculatedNormalsFollowTheWinding()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(0, 0, -1)]);
        mesh.SetTriangles([0, 1, 2]);
        mesh.RecalculateNormals();
        // Edges (1,0,0) and (0,0,-1) have the cross product (0,1,0); swapping two corners turns it
        // to (0,-1,0).
        Assert.Equal(Vector3.UnitY, mesh.NormalSpan[0]);
        mesh.SetTriangles([0, 2, 1]);
        mesh.RecalculateNormals();
        Assert.Equal(-Vector3.UnitY, mesh.NormalSpan[2]);
    }

    [Fact]
    public void BadTrianglesAndMismatchedArraysAreRefused()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next two lines give an
        // incomplete triangle and one UV for three vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetUv([Vector2.Zero]));
    }

    [Fact]
    public void RewritingAReservedMeshEveryFrameAllocatesNothingAndBumpsTheVersion()
    {
        var mesh = new Mesh("cone") { IsDynamic = true };
        // Reserved before measuring starts. The largest frame has 59 rays, so 60 vertices and 174
        // indices, well within 200 and 600.
        mesh.Reserve(200, 600);
        int version = mesh.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            int rays = 10 + frame % 50;
            var vertices = mesh.EditVertices(rays + 1);
            vertices[0] = Vector3.Zero;
            for (int i = 1; i <= rays; i++) vertices[i] = new Vector3(MathF.Cos(i), 0, MathF.Sin(i));
            var triangles = mesh.EditTriangles((rays - 1) * 3);
            for (int i = 0; i < rays - 1; i++) { triangles[i * 3] = 0; triangles[i * 3 + 1] = i + 2; triangles[i * 3 + 2] = i + 1; }
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only MarkChanged may raise the version, once per frame; the edits and the bounds must
        // not add to it.
        Assert.Equal(version + 100, mesh.Version);
        // The last frame is 99, and 99 % 50 = 49 gives 59 rays: the count follows the last edit,
        // not the reserved size.
        Assert.Equal((59 - 1) * 3, mesh.IndexCount);
    }

    [Fact]
    public void BoundsOfARotatedAndScaledBoxEncloseItTightly()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 1, 1));
        // Applied left to right: the size (2,1,1) doubles to (4,2,2), the quarter turn about Y
        // swaps X and Z to (2,2,4), and the centre then moves to X = 10.
        var matrix = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var moved = box.Transformed(matrix);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), moved.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 4), moved.Size) < 1e-4f, $"{moved.Size}");
    }
}
