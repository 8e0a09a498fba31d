using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// A square of pixels painted with shapes given as signed distances in a unit box
/// ((0, 0) top left, (1, 1) bottom right; negative inside), anti-aliased over one pixel.
/// Used once per generated sprite or icon (the toolkit's, the game's, the window's), never per frame.
/// The pixels are kept as bytes, as the picture is stored and uploaded: a quarter of the memory of
/// floats, which matters while a level loads and its pictures are painted beside it (a 256-pixel
/// picture is 256 KB rather than 1 MB). Each shape is blended in floats over what is there.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Color32[] _pixels;
    private readonly int _size;

    public PixelCanvas(int size)
    {
        _size = size;
        _pixels = new Color32[size * size];
    }

    public int Size => _size;

    public Color32[] Pixels => _pixels;

    /// <summary>Paints a shape over what is there, blending from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public void Paint(Func<Vector2, float> distance, Color top, Color bottom, float y0 = 0f, float y1 = 1f)
    {
        float pixel = 1f / _size;
        // A pixel is touched while its distance is under half a pixel, and fully covered from half a
        // pixel inside.
        float outside = (0.5f * pixel) + BlockReach(pixel), inside = -outside;
        for (int by = 0; by < _size; by += Block)
            for (int bx = 0; bx < _size; bx += Block)
            {
                float centre = CentreDistance(distance, bx, by, pixel);
                if (centre >= outside) continue;
                bool covered = centre <= inside;
                int yEnd = Math.Min(by + Block, _size), xEnd = Math.Min(bx + Block, _size);
                for (int y = by; y < yEnd; y++)
                {
                    float v = (y + 0.5f) * pixel;
                    var colour = Color.Lerp(top, bottom, (v - y0) / MathF.Max(1e-4f, y1 - y0));
                    for (int x = bx; x < xEnd; x++)
                    {
                        float cover = covered ? 1f : Math.Clamp(0.5f - (distance(new Vector2((x + 0.5f) * pixel, v)) / pixel), 0f, 1f);
                        if (cover <= 0f) continue;
                        Blend(ref _pixels[(y * _size) + x], colour, cover * colour.A);
                    }
                }
            }
    }

    public void Paint(Func<Vector2, float> distance, Color colour) => Paint(distance, colour, colour);

    /// <summary>A soft glow: alpha falls off over <paramref name="softness"/> outside the shape.</summary>
    public void Glow(Func<Vector2, float> distance, Color colour, float softness)
    {
        float pixel = 1f / _size;
        float outside = softness + BlockReach(pixel);
        for (int by = 0; by < _size; by += Block)
            for (int bx = 0; bx < _size; bx += Block)
            {
                if (CentreDistance(distance, bx, by, pixel) >= outside) continue;
                int yEnd = Math.Min(by + Block, _size), xEnd = Math.Min(bx + Block, _size);
                for (int y = by; y < yEnd; y++)
                    for (int x = bx; x < xEnd; x++)
                    {
                        float d = distance(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                        float a = Math.Clamp(1f - (d / softness), 0f, 1f);
                        if (a > 0f) Blend(ref _pixels[(y * _size) + x], colour, a * a * colour.A);
                    }
            }
    }

    // Shapes are painted a block of pixels at a time. A distance here changes by not much more than
    // the distance moved (a true distance, or a union, cut or overlap of them; a slanted stripe a
    // little more), and never by more than twice that, so the distance at a block's centre tells,
    // within twice the reach from there to the block's farthest pixel, what every pixel of it would
    // say: a block clear of the shape is skipped, one deep inside is filled without asking each
    // pixel. A picture comes out the same, bit for bit, as asking every pixel (see AskingEveryPixel).
    private const int Block = 8;

    [ThreadStatic] private static bool PaintEveryPixel;

    /// <summary>
    /// Runs <paramref name="paint"/> with every pixel of every shape asked on this thread, the slow
    /// way the block shortcut must agree with bit for bit: for checking a painter's shapes.
    /// </summary>
    public static T AskingEveryPixel<T>(Func<T> paint)
    {
        bool before = PaintEveryPixel;
        PaintEveryPixel = true;
        try { return paint(); }
        finally { PaintEveryPixel = before; }
    }

    /// <summary>Twice the way from a block's centre to its farthest pixel centre, plus a margin for rounding.</summary>
    private static float BlockReach(float pixel) => PaintEveryPixel ? float.PositiveInfinity : ((2f * (Block - 1) * 0.5f * MathF.Sqrt(2f)) + 0.05f) * pixel;

    private static float CentreDistance(Func<Vector2, float> distance, int bx, int by, float pixel) =>
        PaintEveryPixel ? 0f : distance(new Vector2((bx + (Block * 0.5f)) * pixel, (by + (Block * 0.5f)) * pixel));

    private static void Blend(ref Color32 pixel, Color over, float alpha)
    {
        var under = pixel.ToColor();
        float outAlpha = alpha + (under.A * (1f - alpha));
        if (outAlpha <= 0f) return;
        float keep = under.A * (1f - alpha);
        pixel = Color32.From(new Color(
            ((over.R * alpha) + (under.R * keep)) / outAlpha,
            ((over.G * alpha) + (under.G * keep)) / outAlpha,
            ((over.B * alpha) + (under.B * keep)) / outAlpha,
            outAlpha));
    }

    // ---- signed distances ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float Box(Vector2 p, float x0, float y0, float x1, float y1, float radius = 0f)
    {
        var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of the given half-width along a segment, with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - halfWidth;
    }

    /// <summary>
    /// A stroke along a circle with round caps, kept to the directions within
    /// <paramref name="halfAngle"/> of <paramref name="facing"/> (radians; 0 is +X, π/2 is down).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float facing, float halfAngle, float halfWidth)
    {
        var q = p - centre;
        float c = MathF.Cos(-facing), s = MathF.Sin(-facing);
        q = new Vector2((q.X * c) - (q.Y * s), (q.X * s) + (q.Y * c));
        float angle = MathF.Atan2(q.Y, q.X);
        if (MathF.Abs(angle) <= halfAngle) return MathF.Abs(q.Length() - radius) - halfWidth;
        var cap = new Vector2(MathF.Cos(halfAngle), MathF.Sin(halfAngle) * (angle < 0f ? -1f : 1f)) * radius;
        return Vector2.Distance(q, cap) - halfWidth;
    }

    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (w - (e * t)).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * e.X)) inside = !inside;
        }
        float distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }

    public static float Star(Vector2 p, Vector2 centre, float outer, float inner, int points = 5)
    {
        Span<Vector2> corners = stackalloc Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = (MathF.PI * i / points) - (MathF.PI / 2f);
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return Polygon(p, corners);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
