/*
 * Shows one value between 0 and 1 on up to three optional targets: a stretched element, a fill
 * image and a handle. Each property setter stores its field and calls Apply, which sets up all the
 * targets again from the current fields, so properties can be set in any order. Positions are
 * fractions of the bar with y growing downwards, which is why the bottom-to-top cases use 1 - v.
 */
using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// A bar showing a value from 0 to 1. The value stretches the fill element across the bar
/// (its anchors follow the value, so rounded ends stay round), or drives the fill amount of a
/// fill image, and moves an optional handle. It shows progress; it does not take drags.
/// </summary>
public sealed class Slider : Behaviour
{
    [Authored("value")] private float _value;
    [Authored("fillRect")] private UiRect? _fillRect;
    [Authored("fillImage")] private Image? _fillImage;
    [Authored("handleRect")] private UiRect? _handleRect;
    [Authored("direction")] private SliderDirection _direction;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Apply();
        }
    }

    /// <summary>
    /// An element that is swapped out keeps the anchors it was last given; only the new one follows
    /// the value from here on.
    /// </summary>
    public UiRect? FillRect { get => _fillRect; set { _fillRect = value; Apply(); } }
    public Image? FillImage { get => _fillImage; set { _fillImage = value; Apply(); } }
    public UiRect? HandleRect { get => _handleRect; set { _handleRect = value; Apply(); } }

    /// <summary>
    /// Sends the stored value through the setter, which clamps it and brings the targets in line
    /// before the first change.
    /// </summary>
    protected internal override void Awake() => Value = _value;

    private void Apply()
    {
        float v = _value;
        if (_fillRect is not null)
        {
            (_fillRect.AnchorMin, _fillRect.AnchorMax) = _direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - v, 0f), Vector2.One),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - v), Vector2.One),
                SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1f, v)),
                _ => (Vector2.Zero, new Vector2(v, 1f)),
            };
        }
        if (_fillImage is not null)
        {
            // Only a method of None is replaced, so a fill method chosen on the image is kept.
            if (_fillImage.FillMethod == FillMethod.None) _fillImage.FillMethod = IsVertical ? FillMethod.Vertical : FillMethod.Horizontal;
            // A radial fill keeps its own origin, since the direction names a side of the bar; its
            // amount still follows the value.
            if (_fillImage.FillMethod != FillMethod.Radial) _fillImage.FillOrigin = _direction switch
            {
                SliderDirection.RightToLeft => FillOrigin.Right,
                SliderDirection.TopToBottom => FillOrigin.Top,
                SliderDirection.BottomToTop => FillOrigin.Bottom,
                _ => FillOrigin.Left,
            };
            _fillImage.FillAmount = v;
        }
        if (_handleRect is not null)
        {
            var point = _direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1f - v, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1f - v),
                SliderDirection.TopToBottom => new Vector2(0.5f, v),
                _ => new Vector2(v, 0.5f),
            };
            // Both anchors meet at the fill's moving edge, halfway across the bar: at 0.25,
            // RightToLeft puts the handle at x 0.75.
            _handleRect.AnchorMin = point;
            _handleRect.AnchorMax = point;
        }
    }

    private bool IsVertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
}
