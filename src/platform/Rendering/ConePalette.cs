using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// The colours a vision cone is drawn in. Normally the cone's own colour and its level's outline.
/// The colour-safe palette swaps any cone colour for blue and any outline for orange, a pair that
/// reads for every common kind of colour blindness: the hue changes, while the cone's own
/// brightness, saturation and opacity stay, so cones tinted per level still differ from one another.
/// </summary>
public static class ConePalette
{
    /// <summary>The outline colour of the colour-safe palette.</summary>
    public static readonly Color SafeEdge = new(1f, 0.62f, 0.12f, 1f);

    /// <summary>How opaque the safe outline is where the level sets none.</summary>
    public const float SafeEdgeAlpha = 0.8f;

    /// <summary>The hue of a colour-safe cone's body, in degrees.</summary>
    public const float SafeHue = 214f;

    /// <summary>The cone's body colour for the palette in use.</summary>
    public static Color Body(Color cone, bool colourSafe)
    {
        if (!colourSafe) return cone;
        ToHsv(cone, out _, out float s, out float v);
        // A grey cone has no hue to swap; give it enough colour to read as the safe blue.
        s = MathF.Max(s, 0.55f);
        v = MathF.Max(v, 0.6f);
        return FromHsv(SafeHue, s, v, cone.A);
    }

    /// <summary>The line round the cone's reach: the level's own (alpha 0: none set), or the safe orange at the level's opacity.</summary>
    public static Color Outline(Color levelOutline, bool colourSafe)
    {
        if (!colourSafe) return levelOutline;
        return SafeEdge.WithAlpha(levelOutline.A > 0f ? levelOutline.A : SafeEdgeAlpha);
    }

    public static void ToHsv(Color c, out float hue, out float saturation, out float value)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        value = max;
        saturation = max <= 0f ? 0f : delta / max;
        if (delta <= 0f) { hue = 0f; return; }
        float h = max == c.R ? (c.G - c.B) / delta : max == c.G ? 2f + ((c.B - c.R) / delta) : 4f + ((c.R - c.G) / delta);
        hue = ((h * 60f) + 360f) % 360f;
    }

    public static Color FromHsv(float hue, float saturation, float value, float alpha)
    {
        float h = ((hue % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1f - MathF.Abs((h % 2f) - 1f));
        float m = value - c;
        (float r, float g, float b) = h switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, alpha);
    }
}
