using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// A box on screen: a sprite or a plain colour, tinted, with rounded corners, an optional
/// top-to-bottom gradient and soft shadow, and a fill amount that shows part of it (a progress
/// bar or a chest bar is an image with a horizontal fill). Catches the pointer by default.
/// </summary>
public sealed class Image : Graphic
{
    [Authored("sprite")] private Sprite? _sprite;
    [Authored("cornerRadius")] private float _cornerRadius;
    [Authored("gradient")] private Color? _gradient;
    [Authored("shadow")] private DropShadow? _shadow;
    [Authored("preserveAspect")] private bool _preserveAspect;
    [Authored("fillMethod")] private FillMethod _fillMethod;
    [Authored("fillAmount")] private float _fillAmount = 1f;
    [Authored("fillOrigin")] private FillOrigin _fillOrigin;
    [Authored("fillClockwise")] private bool _fillClockwise = true;

    public Image() : base(raycastTarget: true) { }

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Corner radius in reference units (kept to half the shorter side when drawn).</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = MathF.Max(0f, value); }

    /// <summary>Colour at the bottom edge, blending from <see cref="Graphic.Color"/> at the top; null for none.</summary>
    public Color? Gradient { get => _gradient; set => _gradient = value; }

    public DropShadow? Shadow { get => _shadow; set => _shadow = value; }

    /// <summary>Keeps the sprite's proportions, centred in the box.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>0 (nothing shown) to 1 (all of it); clamped.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillOrigin FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>Radial fills turn clockwise (default) or anticlockwise from their origin.</summary>
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    /// <summary>The visible part of the image as triangles in its unit box (see <see cref="ImageFill"/>).</summary>
    public void FillTriangles(List<System.Numerics.Vector2> triangles)
        => ImageFill.Triangles(_fillMethod, _fillOrigin, _fillClockwise, Math.Clamp(_fillAmount, 0f, 1f), triangles);
}
