using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Paints a shop picture of a hat from its model: the template's primitives, seen from the
/// front-right and a little above, lit like the level, with a soft outline so it reads on any
/// cell tint. Everything below <see cref="HeadLine"/> would be inside the runner's head when worn
/// and is left out, so domes read as caps and not as balls. It runs on the CPU, headless, once
/// per distinct model for the life of the process, on a worker thread.
/// </summary>
public static class HatPortrait
{
    public const int Size = 256;
    public const float DefaultPitch = 16f;

    /// <summary>The runner's brow, in the hat's own space: below it a worn hat is inside the head.</summary>
    public const float HeadLine = -0.09f;

    private const int Supersample = 2;
    private const float YawDegrees = -28f;
    private const float Fill = 0.84f;
    private const float OutlinePixels = 3.5f;

    private static readonly Vector3 _ambient = new(0.80f, 0.80f, 0.90f);
    private static readonly Color _outline = Color.Parse("#2A1B4DFF");
    private static readonly Dictionary<int, Lazy<Color32[]>> _painted = new();
    private static readonly object _lock = new();
    private static AuthoredField? _rendererColour;

    /// <summary>
    /// A picture of the model; the same model (by its parts) gives the same pixels without painting
    /// again. The model is read here; the painting runs on a worker thread and the first read of
    /// the sprite's texture takes (or waits for) it.
    /// </summary>
    public static Sprite Render(GameObject model, float pitchDegrees = DefaultPitch, int size = Size)
    {
        var parts = new List<Part>();
        Collect(model, model.Transform.WorldToLocalMatrix, parts);
        int key = Fingerprint(parts, size, pitchDegrees);
        Lazy<Color32[]>? pixels;
        lock (_lock)
        {
            if (!_painted.TryGetValue(key, out pixels))
            {
                pixels = new Lazy<Color32[]>(() => Paint(parts, size, pitchDegrees), LazyThreadSafetyMode.ExecutionAndPublication);
                _painted[key] = pixels;
            }
        }
        string name = $"HatPortrait.{model.Name}";
        return Sprite.Painted(name, size, size, () => pixels.Value);
    }

    /// <summary>Fraction of the picture's pixels the hat covers; a blank picture means a model with nothing to show.</summary>
    public static float Coverage(Sprite sprite)
    {
        var pixels = sprite.Texture?.Pixels;
        if (pixels is null || pixels.Length == 0) return 0f;
        int covered = 0;
        foreach (var p in pixels)
            if (p.A >= 128) covered++;
        return (float)covered / pixels.Length;
    }

    // The mesh's data is copied when the model is read: the painting runs later, on another thread.
    private readonly record struct Part(string MeshName, Vector3[] Vertices, Vector3[] Normals, int[] Triangles, Matrix4x4 ToModel, Vector3 Albedo, bool Unlit);

    private static void Collect(GameObject go, Matrix4x4 rootInverse, List<Part> parts)
    {
        if (!go.ActiveSelf) return;
        var holder = go.GetComponent<MeshHolder>();
        var renderer = go.GetComponent<MeshRenderer>();
        // Glows (additive) light up the level around them but would only blur a small picture.
        if (holder?.SharedMesh is { } mesh && renderer is { Enabled: true } && renderer.DrawMaterial.Mode != RenderMode.Additive)
        {
            var colour = AuthoredColour(renderer) ?? renderer.DrawMaterial.Color;
            var toModel = go.Transform.LocalToWorldMatrix * rootInverse;
            parts.Add(new Part(mesh.Name, mesh.VertexSpan.ToArray(), mesh.NormalSpan.ToArray(), mesh.TriangleSpan.ToArray(), toModel, new Vector3(colour.R, colour.G, colour.B), renderer.DrawMaterial.Mode == RenderMode.Unlit));
        }
        var children = go.Transform;
        for (int i = 0; i < children.ChildCount; i++) Collect(children.GetChild(i).GameObject, rootInverse, parts);
    }

    // A template never wakes, so its renderers have not made their tinted material yet: read the authored colour.
    private static Color? AuthoredColour(Renderer renderer)
    {
        _rendererColour ??= AuthoredFields.Find(typeof(Renderer), "color");
        return _rendererColour?.GetValue(renderer) as Color?;
    }

    private static int Fingerprint(List<Part> parts, int size, float pitchDegrees)
    {
        var hash = new HashCode();
        hash.Add(size);
        hash.Add(pitchDegrees);
        foreach (var part in parts)
        {
            hash.Add(part.MeshName);
            hash.Add(part.Vertices.Length);
            hash.Add(part.ToModel);
            hash.Add(part.Albedo);
            hash.Add(part.Unlit);
        }
        return hash.ToHashCode();
    }

    private static Color32[] Paint(List<Part> parts, int size, float pitchDegrees)
    {
        int big = size * Supersample;
        float yaw = YawDegrees * MathF.PI / 180f, pitch = Math.Clamp(pitchDegrees, -80f, 80f) * MathF.PI / 180f;
        // The camera sits in front of the hat (its front is -Z), turned towards its right and raised, so a visor points right.
        var toCamera = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var forward = -toCamera;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var light = Vector3.Normalize((-0.45f * right) + (0.8f * up) + (0.55f * toCamera));
        var halfway = Vector3.Normalize(light + toCamera);

        // Every part in model space, with its view-space corners.
        var meshes = new List<(Vector3[] Position, Vector3[] Normal, Vector3[] View, int[] Triangles, Part Part)>();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var part in parts)
        {
            var source = part.Vertices;
            var normals = part.Normals;
            Matrix4x4.Invert(part.ToModel, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = new Vector3[source.Length];
            var turned = new Vector3[source.Length];
            var view = new Vector3[source.Length];
            for (int i = 0; i < source.Length; i++)
            {
                var p = Vector3.Transform(source[i], part.ToModel);
                positions[i] = p;
                turned[i] = i < normals.Length ? SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY;
                view[i] = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));
                if (p.Y < HeadLine) continue;
                minX = MathF.Min(minX, view[i].X); maxX = MathF.Max(maxX, view[i].X);
                minY = MathF.Min(minY, view[i].Y); maxY = MathF.Max(maxY, view[i].Y);
            }
            meshes.Add((positions, turned, view, part.Triangles, part));
        }

        var colour = new Vector3[big * big];
        var alpha = new float[big * big];
        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        if (minX > maxX) return Compose(colour, alpha, size, big);

        float extent = MathF.Max(maxX - minX, maxY - minY);
        float scale = big * Fill / MathF.Max(extent, 1e-4f);
        float centreX = (minX + maxX) * 0.5f, centreY = (minY + maxY) * 0.5f;
        Vector2 ToScreen(Vector3 v) => new((big * 0.5f) + ((v.X - centreX) * scale), (big * 0.5f) - ((v.Y - centreY) * scale));

        foreach (var (positions, normals, view, triangles, part) in meshes)
        {
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
                var va = view[ia]; var vb = view[ib]; var vc = view[ic];
                // Counter-clockwise as the camera sees it is a front face.
                float facing = ((vb.X - va.X) * (vc.Y - va.Y)) - ((vb.Y - va.Y) * (vc.X - va.X));
                if (facing <= 0f) continue;
                if (positions[ia].Y < HeadLine && positions[ib].Y < HeadLine && positions[ic].Y < HeadLine) continue;
                var a = ToScreen(va); var b = ToScreen(vb); var c = ToScreen(vc);
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
                int x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
                int y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                float area = Edge(a, b, c);
                if (MathF.Abs(area) < 1e-8f) continue;
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float wa = Edge(b, c, p) / area, wb = Edge(c, a, p) / area, wc = Edge(a, b, p) / area;
                        if (wa < 0f || wb < 0f || wc < 0f) continue;
                        float modelY = (wa * positions[ia].Y) + (wb * positions[ib].Y) + (wc * positions[ic].Y);
                        if (modelY < HeadLine) continue;
                        float z = (wa * va.Z) + (wb * vb.Z) + (wc * vc.Z);
                        int index = (y * big) + x;
                        if (z >= depth[index]) continue;
                        depth[index] = z;
                        var n = SafeNormalize((wa * normals[ia]) + (wb * normals[ib]) + (wc * normals[ic]));
                        colour[index] = part.Unlit ? Glow(part.Albedo, n, toCamera) : Shade(part.Albedo, n, light, halfway, toCamera);
                        alpha[index] = 1f;
                    }
                }
            }
        }
        return Compose(colour, alpha, size, big);
    }

    // The level's own look: wrapped sunlight, a sky-to-ground ambient, a little highlight and rim.
    private static Vector3 Shade(Vector3 albedo, Vector3 n, Vector3 light, Vector3 halfway, Vector3 toCamera)
    {
        float wrap = Math.Clamp((Vector3.Dot(n, light) + 0.35f) / 1.35f, 0f, 1f);
        float sky = 0.5f + (0.5f * n.Y);
        var ambient = _ambient * (0.55f + (0.45f * sky));
        float specular = MathF.Pow(MathF.Max(Vector3.Dot(n, halfway), 0f), 40f) * 0.22f;
        float rim = MathF.Pow(1f - MathF.Max(Vector3.Dot(n, toCamera), 0f), 3f) * 0.14f;
        var lit = (albedo * ((ambient * 0.8f) + new Vector3(wrap * 0.62f))) + new Vector3(specular + rim);
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    // Unlit parts glow evenly in the level; a little form keeps them from reading as a flat blot.
    private static Vector3 Glow(Vector3 albedo, Vector3 n, Vector3 toCamera)
    {
        float facing = MathF.Max(Vector3.Dot(n, toCamera), 0f);
        var lit = (albedo * (0.78f + (0.22f * facing))) + new Vector3(MathF.Pow(facing, 8f) * 0.25f);
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    /// <summary>Averages the big picture down and lays a soft outline under the hat.</summary>
    private static Color32[] Compose(Vector3[] colour, float[] alpha, int size, int big)
    {
        var cover = new float[size * size];
        var shade = new Vector3[size * size];
        float samples = Supersample * Supersample;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                float a = 0f;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int index = (((y * Supersample) + sy) * big) + (x * Supersample) + sx;
                        sum += colour[index] * alpha[index];
                        a += alpha[index];
                    }
                }
                int i = (y * size) + x;
                cover[i] = a / samples;
                shade[i] = a > 0f ? sum / a : Vector3.Zero;
            }
        }

        int reach = (int)MathF.Ceiling(OutlinePixels);
        int span = (2 * reach) + 1;
        var kernel = new float[span * span];
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
                kernel[((dy + reach) * span) + dx + reach] = Math.Clamp(OutlinePixels + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
        var near = NearCoverage(cover, size, reach);

        var pixels = new Color32[size * size];
        var line = new Vector3(_outline.R, _outline.G, _outline.B);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size) + x;
                float top = cover[i];
                // Outline strength: the nearest covered pixel within reach, faded at the rim for a soft edge.
                float ring = 0f;
                if (top < 1f && near[i])
                {
                    for (int dy = -reach; dy <= reach; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= size) continue;
                        int row = (dy + reach) * span;
                        for (int dx = -reach; dx <= reach; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= size) continue;
                            float c = cover[(yy * size) + xx];
                            if (c > 0f) ring = MathF.Max(ring, c * kernel[row + dx + reach]);
                        }
                    }
                }
                float under = ring * _outline.A;
                float outA = top + (under * (1f - top));
                var rgb = outA > 0f ? ((shade[i] * top) + (line * under * (1f - top))) / outA : line;
                pixels[i] = Color32.From(new Color(rgb.X, rgb.Y, rgb.Z, outA));
            }
        }
        return pixels;
    }

    /// <summary>Which pixels have some coverage within reach (a square window), so the outline skips the empty rest.</summary>
    private static bool[] NearCoverage(float[] cover, int size, int reach)
    {
        var across = new bool[size * size];
        for (int y = 0; y < size; y++)
        {
            int count = 0;
            for (int x = -reach; x < size + reach; x++)
            {
                int enter = x + reach, leave = x - reach - 1;
                if (enter < size && enter >= 0 && cover[(y * size) + enter] > 0f) count++;
                if (leave >= 0 && leave < size && cover[(y * size) + leave] > 0f) count--;
                if (x >= 0 && x < size) across[(y * size) + x] = count > 0;
            }
        }
        var near = new bool[size * size];
        for (int x = 0; x < size; x++)
        {
            int count = 0;
            for (int y = -reach; y < size + reach; y++)
            {
                int enter = y + reach, leave = y - reach - 1;
                if (enter < size && enter >= 0 && across[(enter * size) + x]) count++;
                if (leave >= 0 && leave < size && across[(leave * size) + x]) count--;
                if (y >= 0 && y < size) near[(y * size) + x] = count > 0;
            }
        }
        return near;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.UnitY;
    }
}
