using System.Numerics;
using System.Runtime.CompilerServices;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;
using static Fusewick.Platform.UI.PixelCanvas;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The white icons of the pause, mute, settings and first-run screens, drawn by code once per engine (on a worker thread) and
/// tinted by the image colour like the toolkit's plain shapes.
/// </summary>
public static class UiIcons
{
    public const int Resolution = 192;

    public enum Kind
    {
        /// <summary>A speaker with two sound waves: sound is on.</summary>
        SpeakerOn,
        /// <summary>A speaker with a cross: sound is off.</summary>
        SpeakerOff,
        /// <summary>A hand with the index finger up, pressing.</summary>
        Hand,
        /// <summary>The power sign, for quitting.</summary>
        Power,
        /// <summary>A cog wheel, for the settings.</summary>
        Cog,
        /// <summary>The chest of the win screen with its lid thrown back and gold inside (in colour).</summary>
        ChestOpen,
        /// <summary>The runner's head and shoulders, for the shop's portrait (in colour).</summary>
        RunnerHead,
        /// <summary>An exclamation mark: a guard off the screen can see into it.</summary>
        Warning,
    }

    private static readonly ConditionalWeakTable<Engine, Sprite?[]> Made = new();
    private static readonly Color White = Color.White;

    public static Sprite Get(Engine engine, Kind kind)
    {
        var made = Made.GetValue(engine, _ => new Sprite?[Enum.GetValues<Kind>().Length]);
        if (made[(int)kind] is { } cached) return cached;
        // Painted on a worker thread while the level goes on loading; the first draw takes the picture.
        var sprite = Sprite.Painted($"UiIcons.{kind}", Resolution, Resolution, () => Paint(kind));
        made[(int)kind] = sprite;
        return sprite;
    }

    /// <summary>The icon's pixels, painted on the calling thread.</summary>
    public static Color32[] Paint(Kind kind)
    {
        var painter = new PixelCanvas(Resolution);
        switch (kind)
        {
            case Kind.SpeakerOn: PaintSpeakerOn(painter); break;
            case Kind.SpeakerOff: PaintSpeakerOff(painter); break;
            case Kind.Hand: PaintHand(painter); break;
            case Kind.Power: PaintPower(painter); break;
            case Kind.Cog: PaintCog(painter); break;
            case Kind.ChestOpen: PaintChestOpen(painter); break;
            case Kind.RunnerHead: PaintRunnerHead(painter); break;
            case Kind.Warning: PaintWarning(painter); break;
        }
        return painter.Pixels;
    }

    /// <summary>The speaker's box and cone, shifted right by <paramref name="dx"/>.</summary>
    private static float Speaker(Vector2 p, float dx)
    {
        float box = Box(p, 0.12f + dx, 0.37f, 0.31f + dx, 0.63f, 0.045f);
        Span<Vector2> cone = [new(0.27f + dx, 0.37f), new(0.5f + dx, 0.17f), new(0.5f + dx, 0.83f), new(0.27f + dx, 0.63f)];
        return Union(box, Polygon(p, cone) - 0.035f);
    }

    private static void PaintSpeakerOn(PixelCanvas c)
    {
        var centre = new Vector2(0.47f, 0.5f);
        c.Paint(p => Union(Speaker(p, -0.03f),
            Union(Arc(p, centre, 0.17f, 0f, 0.85f, 0.05f), Arc(p, centre, 0.32f, 0f, 0.85f, 0.05f))), White);
    }

    private static void PaintSpeakerOff(PixelCanvas c)
        => c.Paint(p => Union(Speaker(p, -0.03f),
            Union(Segment(p, new(0.62f, 0.37f), new(0.86f, 0.63f), 0.055f), Segment(p, new(0.86f, 0.37f), new(0.62f, 0.63f), 0.055f))), White);

    private static void PaintHand(PixelCanvas c)
    {
        c.Paint(p =>
        {
            float index = Segment(p, new(0.44f, 0.15f), new(0.44f, 0.55f), 0.078f);
            float palm = Box(p, 0.33f, 0.47f, 0.77f, 0.9f, 0.14f);
            // The folded fingers show as knuckles along the top of the palm.
            float middle = Segment(p, new(0.575f, 0.47f), new(0.575f, 0.56f), 0.07f);
            float ring = Segment(p, new(0.695f, 0.51f), new(0.695f, 0.58f), 0.064f);
            float thumb = Segment(p, new(0.37f, 0.72f), new(0.2f, 0.55f), 0.072f);
            float hand = Union(Union(index, palm), Union(Union(middle, ring), thumb));
            // Thin gaps between the fingers keep the silhouette readable when small.
            float gaps = Union(Segment(p, new(0.515f, 0.49f), new(0.515f, 0.62f), 0.008f), Segment(p, new(0.635f, 0.52f), new(0.635f, 0.64f), 0.008f));
            return Subtract(hand, gaps);
        }, White);
    }

    private static void PaintCog(PixelCanvas c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        c.Paint(p =>
        {
            float wheel = Circle(p, centre, 0.27f);
            // Eight teeth: the angle folded into one tooth's sector, then a short bar along it.
            var d = p - centre;
            float sector = MathF.Tau / 8f;
            float angle = MathF.Atan2(d.Y, d.X);
            float folded = angle - (sector * MathF.Round(angle / sector));
            float r = d.Length();
            var q = new Vector2(MathF.Cos(folded) * r, MathF.Sin(folded) * r);
            float tooth = Box(q + new Vector2(0.5f, 0.5f), 0.5f + 0.2f, 0.5f - 0.065f, 0.5f + 0.38f, 0.5f + 0.065f, 0.02f);
            return Subtract(Union(wheel, tooth), Circle(p, centre, 0.11f));
        }, White);
    }

    private static void PaintChestOpen(PixelCanvas c)
    {
        static Color Hex(string text) => Color.Parse(text);
        // The lid, thrown back: seen from inside, darker, above the box.
        c.Paint(p => Polygon(p, [new(0.16f, 0.06f), new(0.84f, 0.06f), new(0.92f, 0.4f), new(0.08f, 0.4f)]) - 0.02f, Hex("#A9562A"), Hex("#7A3A1A"), 0.06f, 0.4f);
        c.Paint(p => Union(Box(p, 0.22f, 0.08f, 0.3f, 0.4f), Box(p, 0.7f, 0.08f, 0.78f, 0.4f)), Hex("#E7A22B"), Hex("#C98420"));
        // The glow and the gold heaped in the open box.
        c.Paint(p => Circle(p, new(0.5f, 0.46f), 0.36f), new Color(1f, 0.86f, 0.35f, 0.35f));
        c.Paint(p => Union(Union(Circle(p, new(0.32f, 0.47f), 0.1f), Circle(p, new(0.5f, 0.42f), 0.12f)), Circle(p, new(0.68f, 0.47f), 0.1f)), Hex("#FFE27A"), Hex("#F6B73C"), 0.3f, 0.57f);
        c.Paint(p => Union(Circle(p, new(0.44f, 0.37f), 0.025f), Circle(p, new(0.63f, 0.42f), 0.02f)), new Color(1f, 1f, 1f, 0.8f));
        // The box, as on the closed chest.
        c.Paint(p => Box(p, 0.1f, 0.5f, 0.9f, 0.9f, 0.05f), Hex("#B8652E"), Hex("#8A4520"), 0.5f, 0.9f);
        c.Paint(p => Union(Box(p, 0.2f, 0.5f, 0.3f, 0.9f), Box(p, 0.7f, 0.5f, 0.8f, 0.9f)), Hex("#FFD45C"), Hex("#E7A22B"));
        c.Paint(p => Box(p, 0.08f, 0.48f, 0.92f, 0.55f), Hex("#6E3518"));
        c.Paint(p => Box(p, 0.42f, 0.55f, 0.58f, 0.7f, 0.04f), Hex("#FFE07A"), Hex("#F0A92A"), 0.55f, 0.7f);
    }

    private static void PaintRunnerHead(PixelCanvas c)
    {
        // The runner's own colours: a dark suit and a tanned head.
        c.Paint(p => Ellipse(p, new(0.5f, 1.04f), new(0.44f, 0.3f)), Color.Parse("#3A4466"), Color.Parse("#1E2538"), 0.74f, 1f);
        c.Paint(p => Box(p, 0.42f, 0.7f, 0.58f, 0.8f, 0.03f), Color.Parse("#8E6A42"));
        c.Paint(p => Circle(p, new(0.5f, 0.56f), 0.25f), Color.Parse("#B8916A"), Color.Parse("#8E6A42"), 0.31f, 0.81f);
        c.Paint(p => Union(Circle(p, new(0.41f, 0.6f), 0.03f), Circle(p, new(0.59f, 0.6f), 0.03f)), Color.Parse("#2A1B14"));
        c.Paint(p => Segment(p, new(0.44f, 0.7f), new(0.56f, 0.7f), 0.012f), new Color(0.16f, 0.1f, 0.08f, 0.7f));
        c.Paint(p => Intersect(MathF.Abs(Vector2.Distance(p, new(0.5f, 0.56f)) - 0.2f) - 0.02f, Intersect(0.46f - p.X, 0.5f - p.Y)), new Color(1f, 1f, 1f, 0.25f));
    }

    private static void PaintPower(PixelCanvas c)
    {
        var centre = new Vector2(0.5f, 0.54f);
        // The ring opens at the top, where the bar goes through.
        c.Paint(p => Union(Arc(p, centre, 0.29f, MathF.PI / 2f, MathF.PI - 0.62f, 0.062f),
            Segment(p, new(0.5f, 0.14f), new(0.5f, 0.46f), 0.062f)), White);
    }

    private static void PaintWarning(PixelCanvas c)
        => c.Paint(p => Union(Segment(p, new(0.5f, 0.2f), new(0.5f, 0.56f), 0.085f), Circle(p, new(0.5f, 0.76f), 0.09f)), White);
}
