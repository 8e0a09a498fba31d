/*
 * Draws each generated shape as layers of signed distance functions on a square canvas and returns
 * its pixels. Coordinates run from 0 to 1 with y downwards, so one set of numbers serves every
 * resolution. A distance is negative inside a shape, so Intersect with "p.Y - k" keeps what lies
 * above k, and subtracting a small constant makes a shape fatter and rounds its corners. Later
 * layers cover earlier ones, so the order of the Paint calls is part of each picture. Sprite runs
 * this on several painter threads, and each call works on its own canvas.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;
using static Fusewick.Platform.UI.PixelCanvas;

namespace Fusewick.Platform.UI;

/// <summary>Paints the generated sprite shapes: white masks for tinting, and small coloured icons.</summary>
public static class SpritePainter
{
    private static readonly Color _white = Color.White;
    private static readonly Color _shine = new(1f, 1f, 1f, 0.45f);

    /// <summary>Row-major pixels, top row first, of the shape at size x size.</summary>
    public static Color32[] Paint(SpriteShape shape, int size)
    {
        var c = new PixelCanvas(size);
        // There is no default case: None, or a value added to the enum but not here, gives back a
        // canvas nothing was painted on.
        switch (shape)
        {
            // A radius of 0.48 leaves a margin of 0.02 on each side, about 5 pixels at a size of
            // 256.
            case SpriteShape.Circle: c.Paint(p => Circle(p, new(0.5f, 0.5f), 0.48f), _white); break;
            case SpriteShape.RoundedBox: c.Paint(p => Box(p, 0.02f, 0.02f, 0.98f, 0.98f, 0.18f), _white); break;
            // The distance from a circle of radius 0.4, less 0.07, gives a band from radius 0.33
            // to 0.47.
            case SpriteShape.Ring: c.Paint(p => MathF.Abs(Vector2.Distance(p, new(0.5f, 0.5f)) - 0.4f) - 0.07f, _white); break;
            case SpriteShape.Star: c.Paint(p => Star(p, new(0.5f, 0.54f), 0.44f, 0.2f) - 0.03f, _white); break;
            case SpriteShape.Heart: PaintHeart(c, _white, _white); break;
            case SpriteShape.Check: c.Paint(Check, _white); break;
            case SpriteShape.Cross: c.Paint(p => Union(Segment(p, new(0.24f, 0.24f), new(0.76f, 0.76f), 0.085f), Segment(p, new(0.76f, 0.24f), new(0.24f, 0.76f), 0.085f)), _white); break;
            case SpriteShape.Plus: c.Paint(p => Union(Box(p, 0.41f, 0.16f, 0.59f, 0.84f, 0.07f), Box(p, 0.16f, 0.41f, 0.84f, 0.59f, 0.07f)), _white); break;
            case SpriteShape.Play: c.Paint(p => Polygon(p, [new(0.34f, 0.24f), new(0.78f, 0.5f), new(0.34f, 0.76f)]) - 0.05f, _white); break;
            case SpriteShape.Lock: c.Paint(Lock, _white); break;
            case SpriteShape.Coin: PaintCoin(c); break;
            case SpriteShape.Gem: PaintGem(c); break;
            case SpriteShape.Chest: PaintChest(c); break;
            case SpriteShape.TopHat: PaintTopHat(c); break;
            case SpriteShape.Cap: PaintCap(c); break;
            case SpriteShape.Crown: PaintCrown(c); break;
            case SpriteShape.PartyHat: PaintPartyHat(c); break;
            case SpriteShape.Beanie: PaintBeanie(c); break;
            case SpriteShape.CowboyHat: PaintCowboyHat(c); break;
        }
        return c.Pixels;
    }

    private static Color Hex(string text) => Color.Parse(text);

    private static float Check(Vector2 p)
        => Union(Segment(p, new(0.2f, 0.52f), new(0.42f, 0.74f), 0.085f), Segment(p, new(0.42f, 0.74f), new(0.8f, 0.28f), 0.085f));

    private static float Lock(Vector2 p)
    {
        float body = Box(p, 0.2f, 0.44f, 0.8f, 0.9f, 0.08f);
        // A ring cut off below y 0.5. The body starts at 0.44, so the two overlap and leave no gap
        // at the join.
        float shackle = Intersect(MathF.Abs(Vector2.Distance(p, new(0.5f, 0.42f)) - 0.2f) - 0.065f, p.Y - 0.5f);
        float keyhole = Union(Circle(p, new(0.5f, 0.62f), 0.065f), Box(p, 0.475f, 0.62f, 0.525f, 0.77f, 0.02f));
        // The keyhole is cut out, not painted, so the background shows through it whatever the
        // tint.
        return Subtract(Union(body, shackle), keyhole);
    }

    /// <summary>
    /// The last two numbers are the heights between which the colour runs from top to bottom: the
    /// lobes start at 0.36 - 0.2 = 0.16 and the point is at 0.86. Keep them in step with the shape
    /// when moving it.
    /// </summary>
    private static void PaintHeart(PixelCanvas c, Color top, Color bottom)
        => c.Paint(p => Union(Union(Circle(p, new(0.32f, 0.36f), 0.2f), Circle(p, new(0.68f, 0.36f), 0.2f)),
            Polygon(p, [new(0.135f, 0.43f), new(0.5f, 0.34f), new(0.865f, 0.43f), new(0.5f, 0.86f)]) - 0.015f), top, bottom, 0.16f, 0.86f);

    private static void PaintCoin(PixelCanvas c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        c.Paint(p => Circle(p, centre, 0.47f), Hex("#F6B73C"), Hex("#D1801A"));
        c.Paint(p => Circle(p, centre, 0.37f), Hex("#FFE27A"), Hex("#FFC233"), 0.13f, 0.87f);
        c.Paint(p => Star(p, new(0.5f, 0.52f), 0.22f, 0.1f) - 0.015f, Hex("#EE9B1E"));
        // The highlight covers radius 0.402 to 0.438, inside the rim that shows between the face
        // at 0.37 and the edge at 0.47.
        c.Paint(p => Subtract(MathF.Abs(Vector2.Distance(p, centre) - 0.42f) - 0.018f, p.X + p.Y - 0.78f), _shine);
    }

    private static void PaintGem(PixelCanvas c)
    {
        Vector2[] shape = [new(0.28f, 0.18f), new(0.72f, 0.18f), new(0.94f, 0.4f), new(0.5f, 0.88f), new(0.06f, 0.4f)];
        c.Paint(p => Polygon(p, shape), Hex("#45E0FF"), Hex("#1B7FE0"), 0.18f, 0.88f);
        // Shares the outline's upper four corners, so its lower edge falls on the widest line, y
        // 0.4.
        c.Paint(p => Polygon(p, [new(0.28f, 0.18f), new(0.72f, 0.18f), new(0.94f, 0.4f), new(0.06f, 0.4f)]), Hex("#A8F4FF"), Hex("#6FE3FF"), 0.18f, 0.4f);
        // Partly transparent, so the gradient beneath still shows through this facet.
        c.Paint(p => Polygon(p, [new(0.3f, 0.4f), new(0.7f, 0.4f), new(0.5f, 0.88f)]), new Color(0.05f, 0.35f, 0.8f, 0.35f));
        c.Paint(p => Polygon(p, [new(0.3f, 0.22f), new(0.42f, 0.22f), new(0.3f, 0.36f)]), _shine);
    }

    private static void PaintChest(PixelCanvas c)
    {
        c.Paint(p => Box(p, 0.1f, 0.42f, 0.9f, 0.88f, 0.05f), Hex("#B8652E"), Hex("#8A4520"), 0.42f, 0.88f);
        c.Paint(p => Box(p, 0.08f, 0.16f, 0.92f, 0.46f, 0.14f), Hex("#D9803F"), Hex("#A9562A"), 0.16f, 0.46f);
        c.Paint(p => Union(Box(p, 0.2f, 0.16f, 0.3f, 0.88f), Box(p, 0.7f, 0.16f, 0.8f, 0.88f)), Hex("#FFD45C"), Hex("#E7A22B"));
        // Covers the join where the lid, ending at 0.46, overlaps the body, starting at 0.42. It
        // must come after the straps to cross them, and before the clasp, which sits on top.
        c.Paint(p => Box(p, 0.08f, 0.42f, 0.92f, 0.48f), Hex("#6E3518"));
        c.Paint(p => Box(p, 0.42f, 0.38f, 0.58f, 0.58f, 0.04f), Hex("#FFE07A"), Hex("#F0A92A"), 0.38f, 0.58f);
        c.Paint(p => Circle(p, new(0.5f, 0.47f), 0.03f), Hex("#6E3518"));
    }

    private static void PaintTopHat(PixelCanvas c)
    {
        c.Paint(p => Box(p, 0.26f, 0.12f, 0.74f, 0.8f, 0.05f), Hex("#4A4E6E"), Hex("#252840"), 0.12f, 0.8f);
        c.Paint(p => Box(p, 0.26f, 0.56f, 0.74f, 0.68f), Hex("#F0455A"));
        // Painted after the crown to hide its flat bottom edge at y 0.8.
        c.Paint(p => Ellipse(p, new(0.5f, 0.8f), new(0.44f, 0.085f)), Hex("#3A3D5C"), Hex("#1D1F33"), 0.72f, 0.88f);
        c.Paint(p => Box(p, 0.31f, 0.17f, 0.37f, 0.52f, 0.03f), new Color(1f, 1f, 1f, 0.22f));
    }

    private static void PaintCap(PixelCanvas c)
    {
        var dome = new Vector2(0.42f, 0.66f);
        // The peak goes first, so that the dome covers its inner end.
        c.Paint(p => Ellipse(p, new(0.7f, 0.67f), new(0.28f, 0.07f)), Hex("#2A6FE0"), Hex("#164AA8"), 0.6f, 0.74f);
        c.Paint(p => Intersect(Circle(p, dome, 0.33f), p.Y - 0.67f), Hex("#5AA6FF"), Hex("#2A6FE0"), 0.33f, 0.67f);
        // The same half dome cut again with "0.6 - p.Y", which keeps what is below 0.6 and leaves
        // a band from 0.6 to 0.67.
        c.Paint(p => Intersect(Intersect(Circle(p, dome, 0.33f), p.Y - 0.67f), 0.6f - p.Y), Hex("#1F5BC4"));
        // Clipped to radius 0.32, just under the dome's 0.33, so the seam can't spill over the
        // edge.
        c.Paint(p => Intersect(Segment(p, new(0.42f, 0.35f), new(0.42f, 0.6f), 0.012f), Circle(p, dome, 0.32f)), new Color(0f, 0.12f, 0.4f, 0.35f));
        c.Paint(p => Circle(p, new(0.42f, 0.33f), 0.045f), Hex("#1F5BC4"));
        c.Paint(p => Intersect(MathF.Abs(Vector2.Distance(p, dome) - 0.26f) - 0.022f, Intersect(p.X - 0.4f, p.Y - 0.55f)), new Color(1f, 1f, 1f, 0.35f));
    }

    private static void PaintCrown(PixelCanvas c)
    {
        Vector2[] shape = [new(0.12f, 0.78f), new(0.1f, 0.32f), new(0.32f, 0.52f), new(0.5f, 0.2f), new(0.68f, 0.52f), new(0.9f, 0.32f), new(0.88f, 0.78f)];
        c.Paint(p => Polygon(p, shape) - 0.015f, Hex("#FFE066"), Hex("#F5A524"), 0.2f, 0.8f);
        c.Paint(p => Box(p, 0.11f, 0.66f, 0.89f, 0.8f, 0.03f), Hex("#F0A12A"), Hex("#D9831A"));
        // Each ball sits 0.02 above a peak of the outline; move the peaks and these centres
        // together.
        c.Paint(p => Union(Union(Circle(p, new(0.1f, 0.3f), 0.055f), Circle(p, new(0.5f, 0.18f), 0.055f)), Circle(p, new(0.9f, 0.3f), 0.055f)), Hex("#FFE9A0"), Hex("#FFC94A"), 0.12f, 0.36f);
        c.Paint(p => Circle(p, new(0.5f, 0.73f), 0.045f), Hex("#FF4D6D"));
        c.Paint(p => Union(Circle(p, new(0.28f, 0.73f), 0.035f), Circle(p, new(0.72f, 0.73f), 0.035f)), Hex("#3AC6FF"));
    }

    private static void PaintPartyHat(PixelCanvas c)
    {
        Vector2[] cone = [new(0.5f, 0.14f), new(0.8f, 0.82f), new(0.2f, 0.82f)];
        c.Paint(p => Polygon(p, cone) - 0.02f, Hex("#FF6FB1"), Hex("#E03584"), 0.14f, 0.84f);
        // Slanted stripes repeating every 0.2 and 0.07 wide. At (0.5, 0.6) the remainder of 0.3 is
        // 0.1, the middle of a stripe. The cone is grown by the same 0.02 as above, so stripes end
        // at its edge.
        c.Paint(p => Intersect(Polygon(p, cone) - 0.02f, MathF.Abs(((p.Y - (p.X * 0.6f)) % 0.2f) - 0.1f) - 0.035f), Hex("#FFE15C"));
        c.Paint(p => Ellipse(p, new(0.5f, 0.82f), new(0.33f, 0.06f)), Hex("#8B5CF6"), Hex("#6D3FD9"), 0.76f, 0.88f);
        c.Paint(p => Circle(p, new(0.5f, 0.13f), 0.075f), Hex("#FFF08A"), Hex("#FFC93D"), 0.06f, 0.2f);
    }

    private static void PaintBeanie(PixelCanvas c)
    {
        c.Paint(p => Intersect(Circle(p, new(0.5f, 0.66f), 0.35f), p.Y - 0.68f), Hex("#FFA45C"), Hex("#F0722E"), 0.31f, 0.68f);
        // Ribs 0.024 wide at x 0.15, 0.25 and so on, clipped to the same dome as the layer
        // beneath.
        c.Paint(p => Intersect(Intersect(Circle(p, new(0.5f, 0.66f), 0.35f), p.Y - 0.68f), MathF.Abs((p.X % 0.1f) - 0.05f) - 0.012f), new Color(0.6f, 0.2f, 0f, 0.18f));
        // The cuff spans 0.6 to 0.82 and hides the dome's straight cut at 0.68.
        c.Paint(p => Box(p, 0.12f, 0.6f, 0.88f, 0.82f, 0.07f), Hex("#E8612A"), Hex("#C44A1E"));
        c.Paint(p => Circle(p, new(0.5f, 0.27f), 0.1f), Hex("#FFF4E0"), Hex("#F5D6B0"), 0.17f, 0.37f);
    }

    private static void PaintCowboyHat(PixelCanvas c)
    {
        // The circle reaches down to y 0.34 and bites a dent into the top edge at 0.3.
        c.Paint(p => Subtract(Box(p, 0.28f, 0.3f, 0.72f, 0.72f, 0.12f), Circle(p, new(0.5f, 0.27f), 0.07f)), Hex("#C98A4B"), Hex("#9A5F2B"), 0.3f, 0.72f);
        c.Paint(p => Box(p, 0.28f, 0.58f, 0.72f, 0.66f), Hex("#5B3417"));
        // Taking a higher ellipse out of the brim opens its middle down to y 0.68, so the band,
        // which ends at 0.66, stays visible and the sides seem to curl up.
        c.Paint(p => Subtract(Ellipse(p, new(0.5f, 0.72f), new(0.46f, 0.12f)), Ellipse(p, new(0.5f, 0.6f), new(0.3f, 0.08f))), Hex("#B8773A"), Hex("#8A5224"), 0.6f, 0.84f);
    }
}
