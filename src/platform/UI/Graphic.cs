using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>Something a canvas draws (an image or a label): a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    [Authored("color")] private Color _color = Color.White;
    [Authored("raycastTarget")] private bool _raycastTarget;

    protected Graphic(bool raycastTarget) => _raycastTarget = raycastTarget;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer stops at this graphic (and reaches the button it belongs to).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The graphic in window pixels at the last layout, scales included.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Frame of the last layout that placed this graphic on an enabled canvas; older means hidden.</summary>
    public int LaidOutFrame { get; internal set; } = -1;

    /// <summary>Alpha of the enclosing canvas groups at the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The colour as drawn: own colour times the button tint times the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var tint = StateTint;
            return new Color(_color.R * tint.R, _color.G * tint.G, _color.B * tint.B, _color.A * tint.A * GroupAlpha);
        }
    }

    /// <summary>Set by a button that uses this graphic to show hover, press and disabled states.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Box size in pixels before the objects' own scales (text is laid out at this size, then scaled).</summary>
    internal System.Numerics.Vector2 UnscaledPixelSize { get; set; }

    /// <summary>Pixels per reference unit of the canvas at the last layout.</summary>
    internal float CanvasScale { get; set; } = 1f;
}
