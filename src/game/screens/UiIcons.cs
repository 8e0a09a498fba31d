using System.Numerics;
using System.Runtime.CompilerServices;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;
using static Fusewick.Platform.UI.PixelCanvas;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The white icons of the pause, mute and first-run screens, drawn by code once per engine and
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
        /// <summary>An exclamation mark: a guard off the screen can see into it.</summary>
        Warning,
    }

    private static readonly ConditionalWeakTable<Engine, Sprite?[]> Made = new();
    private static readonly Color White = Color.White;

    public static Sprite Get(Engine engine, Kind kind)
    {
        var made = Made.GetValue(engine, _ => new Sprite?[Enum.GetValues<Kind>().Length]);
        if (made[(int)kind] is { } cached) return cached;
        var painter = new PixelCanvas(Resolution);
        switch (kind)
        {
            case Kind.SpeakerOn: PaintSpeakerOn(painter); break;
            case Kind.SpeakerOff: PaintSpeakerOff(painter); break;
            case Kind.Hand: PaintHand(painter); break;
            case Kind.Power: PaintPower(painter); break;
            case Kind.Warning: PaintWarning(painter); break;
        }
        var sprite = Sprite.FromTexture(Texture.FromPixels($"UiIcons.{kind}", Resolution, Resolution, painter.Pixels));
        made[(int)kind] = sprite;
        return sprite;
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
