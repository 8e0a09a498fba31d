using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// Triangles with positions, normals, texture coordinates and tangents, built at run time.
/// The buffers keep their capacity, so a mesh rewritten every frame (a vision cone) allocates
/// nothing once it has grown; <see cref="Version"/> tells the host when to re-upload.
/// Triangles wind counter-clockwise when seen from the front.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector4[] _tangents = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Bumped on every change; the host re-uploads when it differs from what it drew.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often, so the host keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;
    public int TriangleCount => _indexCount / 3;
    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> NormalSpan => _normals.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector2> UvSpan => _uv.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector4> TangentSpan => _tangents.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> TriangleSpan => _triangles.AsSpan(0, _indexCount);

    /// <summary>Copies of the positions; setting replaces them (and sets the vertex count).</summary>
    public Vector3[] Vertices { get => VertexSpan.ToArray(); set => SetVertices(value); }
    public Vector3[] Normals { get => NormalSpan.ToArray(); set => SetNormals(value); }
    public Vector2[] Uv { get => UvSpan.ToArray(); set => SetUv(value); }
    public int[] Triangles { get => TriangleSpan.ToArray(); set => SetTriangles(value); }

    /// <summary>Sets the positions; normals, texture coordinates and tangents keep their values up to the new count.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        EnsureVertexCapacity(vertices.Length);
        vertices.CopyTo(_vertices);
        _vertexCount = vertices.Length;
        if (_indexCount > 0 && _triangles.AsSpan(0, _indexCount).IndexOfAnyExceptInRange(0, Math.Max(0, _vertexCount - 1)) >= 0)
            _indexCount = 0; // triangles that point past the new vertices would draw garbage
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        RequireCount(normals.Length, "normals");
        normals.CopyTo(_normals);
        Version++;
    }

    public void SetUv(ReadOnlySpan<Vector2> uv)
    {
        RequireCount(uv.Length, "texture coordinates");
        uv.CopyTo(_uv);
        Version++;
    }

    public void SetTangents(ReadOnlySpan<Vector4> tangents)
    {
        RequireCount(tangents.Length, "tangents");
        tangents.CopyTo(_tangents);
        Version++;
    }

    /// <summary>Sets the triangle list (three vertex indices per triangle).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("The triangle list needs three indices per triangle.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_vertexCount)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {triangles[i]} is past the {_vertexCount} vertices.");
        if (_triangles.Length < triangles.Length) _triangles = new int[Grow(_triangles.Length, triangles.Length)];
        triangles.CopyTo(_triangles);
        _indexCount = triangles.Length;
        Version++;
    }

    /// <summary>Reserves room so later writes of up to this many vertices and indices allocate nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        EnsureVertexCapacity(vertices);
        if (_triangles.Length < indices) Array.Resize(ref _triangles, indices);
    }

    /// <summary>Writable views for meshes rebuilt in place every frame; call <see cref="MarkChanged"/> after writing.</summary>
    public Span<Vector3> EditVertices(int count) { EnsureVertexCapacity(count); _vertexCount = count; return _vertices.AsSpan(0, count); }
    public Span<Vector3> EditNormals() => _normals.AsSpan(0, _vertexCount);
    public Span<Vector2> EditUv() => _uv.AsSpan(0, _vertexCount);
    public Span<int> EditTriangles(int indexCount)
    {
        if (indexCount % 3 != 0) throw new ArgumentException("The triangle list needs three indices per triangle.", nameof(indexCount));
        if (_triangles.Length < indexCount) Array.Resize(ref _triangles, Grow(_triangles.Length, indexCount));
        _indexCount = indexCount;
        return _triangles.AsSpan(0, indexCount);
    }

    public void MarkChanged() => Version++;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles; vertices shared by faces get smoothed.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals, 0, _vertexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            var n = _normals[i];
            _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>Tangents along the texture's u direction, w giving the handedness of the bitangent.</summary>
    public void RecalculateTangents()
    {
        var tan = new Vector3[_vertexCount];
        var bit = new Vector3[_vertexCount];
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
            Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
            float det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f) continue;
            float r = 1f / det;
            var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            var tdir = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
            bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            var n = _normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : AnyPerpendicular(n);
            float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            _tangents[i] = new Vector4(t, w);
        }
        Version++;
    }

    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var p = Vector3.Cross(n, axis);
        return p.LengthSquared() > 1e-20f ? Vector3.Normalize(p) : Vector3.UnitX;
    }

    private void RequireCount(int count, string what)
    {
        if (count != _vertexCount)
            throw new ArgumentException($"Mesh '{Name}' has {_vertexCount} vertices but {count} {what} were given; set the vertices first.");
    }

    private void EnsureVertexCapacity(int count)
    {
        if (_vertices.Length >= count) return;
        int size = Grow(_vertices.Length, count);
        Array.Resize(ref _vertices, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _uv, size);
        Array.Resize(ref _tangents, size);
    }

    private static int Grow(int current, int needed) => Math.Max(needed, Math.Max(4, current * 2));

    /// <summary>A deep copy with its own buffers.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name) { IsDynamic = IsDynamic };
        copy.SetVertices(VertexSpan);
        copy.SetNormals(NormalSpan);
        copy.SetUv(UvSpan);
        copy.SetTangents(TangentSpan);
        copy.SetTriangles(TriangleSpan);
        copy.Bounds = Bounds;
        return copy;
    }
}
