using System.Numerics;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// Generated meshes of unit size, centred on the origin (the plane and quad lie flat / upright
/// through it). Normals point outwards and triangles wind counter-clockwise seen from outside.
/// </summary>
public static class Primitives
{
    // Asked for several times per drawn object per frame: read without a lock once made.
    private static readonly Mesh?[] _shared = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];
    private static readonly object _lock = new();
    private static Mesh? _unknown;

    /// <summary>One shared, never-changing mesh per shape; do not edit it (clone it instead).</summary>
    public static Mesh Shared(PrimitiveShape shape)
    {
        int index = (int)shape;
        if ((uint)index < (uint)_shared.Length && Volatile.Read(ref _shared[index]) is { } made) return made;
        lock (_lock)
        {
            // A shape this build does not know (a number in data) draws nothing, as one shared empty mesh.
            if ((uint)index >= (uint)_shared.Length) return _unknown ??= new Mesh("Empty");
            if (_shared[index] is { } mesh) return mesh;
            mesh = Create(shape);
            Volatile.Write(ref _shared[index], mesh);
            return mesh;
        }
    }

    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Torus => Torus(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        _ => new Mesh("Empty"),
    };

    /// <summary>A 1 x 1 x 1 box, four vertices per face.</summary>
    public static Mesh Cube()
    {
        var b = new Builder("Cube");
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c - u - v ... seen from outside, u to the right and v up.
            var c = n * 0.5f;
            int i = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        var b = new Builder("Sphere");
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings);
        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 2, like the capsule it pairs with.</summary>
    public static Mesh Cylinder(int segments = 32)
    {
        var b = new Builder("Cylinder");
        Tube(b, segments, -1f, 1f, 0.5f, 0.5f);
        Cap(b, segments, 1f, 0.5f, up: true);
        Cap(b, segments, -1f, 0.5f, up: false);
        return b.Build();
    }

    /// <summary>A cone of base diameter 1 and height 1, base at y = -0.5, tip up.</summary>
    public static Mesh Cone(int segments = 32)
    {
        var b = new Builder("Cone");
        Tube(b, segments, -0.5f, 0.5f, 0.5f, 0f);
        Cap(b, segments, -0.5f, 0.5f, up: false);
        return b.Build();
    }

    /// <summary>A capsule of diameter 1 and height 2.</summary>
    public static Mesh Capsule(int segments = 32, int capRings = 8)
    {
        var b = new Builder("Capsule");
        int rows = capRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // Upper hemisphere rows, then the same for the lower one shifted down.
            bool upper = r <= capRings;
            int k = upper ? r : r - 1;
            float phi = MathF.PI * 0.5f * k / capRings;
            float y = (upper ? 0.5f : -0.5f) + 0.5f * MathF.Cos(phi);
            float radius = 0.5f * MathF.Sin(phi);
            float ny = MathF.Cos(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
                var n = Vector3.Normalize(dir * MathF.Sin(phi) + new Vector3(0, ny, 0));
                b.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2((float)s / segments, 1f - (y + 1f) / 2f));
            }
        }
        Grid(b, 0, segments, rows);
        return b.Build();
    }

    /// <summary>A ring of outer diameter 1 lying flat (tube radius 0.15).</summary>
    public static Mesh Torus(int segments = 32, int sides = 12, float tube = 0.15f)
    {
        var b = new Builder("Torus");
        float ring = 0.5f - tube;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var center = new Vector3(MathF.Cos(u), 0, -MathF.Sin(u)) * ring;
            var outward = new Vector3(MathF.Cos(u), 0, -MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Add(center + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, c = (i + 1) * (sides + 1) + j;
                b.Quad(a, c, c + 1, a + 1);
            }
        return b.Build();
    }

    /// <summary>A flat 1 x 1 square facing up, split into cells for smoother lighting and fog.</summary>
    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder("Plane");
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3(x / (float)cells - 0.5f, 0, z / (float)cells - 0.5f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, c = a + cells + 1;
                b.Quad(c, c + 1, a + 1, a);
            }
        return b.Build();
    }

    /// <summary>A 1 x 1 square in the XY plane facing +Z (towards a camera looking along -Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Quad(0, 1, 2, 3);
        return b.Build();
    }

    // Rows of (segments + 1) vertices from the top down; quads between neighbouring rows.
    private static void Grid(Builder b, int start, int segments, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, c = a + segments + 1;
                b.Quad(c, c + 1, a + 1, a);
            }
    }

    private static void Tube(Builder b, int segments, float y0, float y1, float r0, float r1)
    {
        int start = b.Count;
        float slope = (r0 - r1) / (y1 - y0);
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? y1 : y0, radius = row == 0 ? r1 : r0;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        Grid(b, start, segments, 1);
    }

    private static void Cap(Builder b, int segments, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
            b.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = center + 1 + s;
            if (up) b.Triangle(center, a, a + 1);
            else b.Triangle(center, a + 1, a);
        }
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => _indices.AddRange([a, b, c]);

        /// <summary>Two triangles of a quad given counter-clockwise.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
            mesh.SetUv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
            mesh.RecalculateBounds();
            mesh.RecalculateTangents();
            return mesh;
        }
    }
}
