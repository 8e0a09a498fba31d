using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// One thing to draw, in window pixels, back to front. Colours already include button tints
/// and canvas group alpha. For images <see cref="Color"/> is the top colour and
/// <see cref="BottomColor"/> the bottom one (equal without a gradient).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Graphic Graphic,
    Rect Rect,
    Color Color,
    Color BottomColor,
    float Radius,
    float Blur,
    float GlyphScale,
    Vector2 Offset);
