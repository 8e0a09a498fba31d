using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// Where a screen element sits in its parent's box, in reference units with Y down:
/// anchors are fractions of the parent ((0, 0) its top left, (1, 1) its bottom right), the
/// pivot is a fraction of the element itself, the anchored position moves the pivot away from
/// the anchor point, and the size delta is added to the span between the anchors (so with both
/// anchors at one point it is simply the size). An element without one fills its parent.
/// The object's local scale (x, y) then scales the element and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    [Authored("anchorMin")] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored("anchorMax")] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored("pivot")] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored("anchoredPosition")] private Vector2 _anchoredPosition;
    [Authored("sizeDelta")] private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The element in window pixels at the last layout, scales included.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Frame of the last layout that placed this element; older means it was not on screen.</summary>
    public int LaidOutFrame { get; internal set; } = -1;

    /// <summary>Pins both anchors (and the pivot) to one point of the parent.</summary>
    public void SetAnchor(Vector2 point)
    {
        _anchorMin = point;
        _anchorMax = point;
        _pivot = point;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>This element's box inside a parent box, before any scale.</summary>
    public Rect Place(Rect parent) => Place(parent, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    public static Rect Place(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var low = parent.PointAt(anchorMin);
        var high = parent.PointAt(anchorMax);
        // Margins wider than the parent leave nothing, rather than a mirrored box.
        var size = Vector2.Max(high - low + sizeDelta, Vector2.Zero);
        var pivotPoint = Vector2.Lerp(low, high, pivot) + anchoredPosition;
        return new Rect(pivotPoint.X - (size.X * pivot.X), pivotPoint.Y - (size.Y * pivot.Y), size.X, size.Y);
    }
}
