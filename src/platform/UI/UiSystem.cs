using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// The screen UI of one engine: the enabled canvases, their layout in window pixels, pointer
/// routing to buttons, and the list of things to draw. Made on first use by the first canvas
/// that wakes; reach it with <see cref="Of"/>.
///
/// Once per frame, after the behaviours' after-every-frame callbacks (the engine's system
/// step), it lays every canvas out from <see cref="Engine.Screen"/> and then routes the
/// pointer: the press and the release go to the top-most button under the pointer, so click
/// handlers run at that point of the frame. The host asks for <see cref="BuildDrawList"/>
/// after drawing the 3D view, which lays out again so that changes made by click handlers
/// and by the end of the frame show at once. The game's own touch checks read raw input and
/// see every press, on a button or not.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UiNode> _nodes = new(256);
    private readonly List<Button> _styledButtons = new();
    private readonly List<Button> _styledLastFrame = new();
    private readonly UiDrawList _drawList = new();
    private readonly TextLayout _textLayout = new();
    private readonly CanvasOrder _order = default;
    private Button? _pressed;

    private UiSystem(Engine engine) => Engine = engine;

    /// <summary>The engine's UI, made and registered on first use.</summary>
    public static UiSystem Of(Engine engine)
    {
        var system = engine.GetSystem<UiSystem>();
        if (system is null)
        {
            system = new UiSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    public Engine Engine { get; }

    /// <summary>Glyph widths for laying out labels; the host sets its real font's, tests keep the approximation.</summary>
    public ITextMetrics TextMetrics { get; set; } = ApproximateTextMetrics.Instance;

    /// <summary>The enabled top-level canvases at the last layout, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    /// <summary>The button the pointer is over, if it is interactable.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button a press started on, until the release.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Whether a UI element that catches the pointer is under it (a button or a panel).</summary>
    public bool IsPointerOverUi { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    void IEngineSystem.LateFrame()
    {
        Layout();
        RoutePointer();
    }

    /// <summary>Places every element of the enabled canvases for the current window size.</summary>
    public void Layout()
    {
        _nodes.Clear();
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.IsRoot = canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;
            if (canvas.IsRoot && canvas.IsActiveAndEnabled) _roots.Add(canvas);
        }
        StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_roots), _order);

        int frame = Engine.Time.FrameCount;
        float width = Math.Max(1, Engine.Screen.Width), height = Math.Max(1, Engine.Screen.Height);
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            float scale = canvas.ScaleFor(width, height);
            canvas.Scale = scale;
            canvas.Size = new Vector2(width / scale, height / scale);
            var walk = new Walk(frame, scale, new Vector2(scale), Vector2.Zero, 1f, true, true, null);
            Visit(canvas.GameObject, new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y), null, walk, isCanvas: true);
        }
    }

    private readonly record struct Walk(int Frame, float CanvasScale, Vector2 Multiply, Vector2 Add, float Alpha, bool Interactable, bool Blocks, Button? Button);

    private void Visit(GameObject go, Rect parent, Rect? cell, Walk walk, bool isCanvas)
    {
        if (!go.ActiveInHierarchy) return;
        if (!isCanvas && go.GetComponent<Canvas>() is { Enabled: false }) return;

        var rect = go.GetComponent<UiRect>();
        var local = isCanvas ? parent : cell ?? rect?.Place(parent) ?? parent;

        var button = go.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: false }) button = null;
        var scale = isCanvas ? Vector2.One : new Vector2(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
        if (button is not null && ReferenceEquals(button, _pressed) && ReferenceEquals(button, HoveredButton)) scale *= button.PressedScale;
        if (scale != Vector2.One)
        {
            // Scale this element and everything below it about its pivot.
            var pivot = local.PointAt(rect?.Pivot ?? new Vector2(0.5f, 0.5f));
            walk = walk with { Add = walk.Add + (walk.Multiply * (pivot - (pivot * scale))), Multiply = walk.Multiply * scale };
        }
        var screen = ToScreen(local, walk.Multiply, walk.Add);
        var unscaled = local.Size * walk.CanvasScale;

        if (go.GetComponent<CanvasGroup>() is { } group)
            walk = walk with { Alpha = walk.Alpha * group.Alpha, Interactable = walk.Interactable && group.Interactable, Blocks = walk.Blocks && group.BlocksRaycasts };
        if (button is not null) walk = walk with { Button = button };

        if (rect is not null)
        {
            rect.ScreenRect = screen;
            rect.LaidOutFrame = walk.Frame;
        }
        bool catches = button is not null;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            graphic.ScreenRect = screen;
            graphic.UnscaledPixelSize = unscaled;
            graphic.CanvasScale = walk.CanvasScale;
            graphic.GroupAlpha = walk.Alpha;
            graphic.LaidOutFrame = walk.Frame;
            catches |= graphic.RaycastTarget;
        }
        _nodes.Add(new UiNode(go, screen, unscaled, walk.CanvasScale, walk.Alpha, walk.Interactable, walk.Blocks, catches, button, walk.Button));

        var children = go.Transform;
        var grid = go.GetComponent<GridLayout>();
        int cellCount = 0;
        if (grid is not null)
            for (int i = 0; i < children.ChildCount; i++)
                if (children.GetChild(i).GameObject.ActiveSelf) cellCount++;
        int cellIndex = 0;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            Rect? childCell = grid is not null && child.ActiveSelf ? grid.CellRect(local, cellIndex++, cellCount) : null;
            Visit(child, local, childCell, walk, isCanvas: false);
        }
    }

    private static Rect ToScreen(Rect local, Vector2 multiply, Vector2 add)
    {
        var a = (local.Position * multiply) + add;
        var b = ((local.Position + local.Size) * multiply) + add;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The top-most element under a window point that catches the pointer, and the button it belongs to.</summary>
    public bool HitTest(Vector2 point, out GameObject? element, out Button? button)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (!node.CatchesPointer || !node.BlocksPointer || !node.ScreenRect.Contains(point)) continue;
            element = node.Object;
            var owner = node.EnclosingButton;
            button = owner is not null && owner.Interactable && node.Interactable ? owner : null;
            return true;
        }
        element = null;
        button = null;
        return false;
    }

    /// <summary>The interactable button that a click at this window point would reach, if any.</summary>
    public Button? ButtonAt(Vector2 point) => HitTest(point, out _, out var button) ? button : null;

    private void RoutePointer()
    {
        var input = Engine.Input;
        IsPointerOverUi = HitTest(input.PointerPosition, out _, out var hit);
        if (input.PointerDown) _pressed = hit;
        if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && ReferenceEquals(pressed, hit) && pressed.IsActiveAndEnabled) pressed.Click();
        }
        else if (!input.PointerHeld)
        {
            _pressed = null;
        }
        HoveredButton = hit;
        StyleButtons(hit, input.PointerHeld);
    }

    private void StyleButtons(Button? hit, bool held)
    {
        _styledButtons.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Button is not { } button) continue;
            var state = !button.Interactable || !node.Interactable ? ButtonState.Disabled
                : ReferenceEquals(button, _pressed) && ReferenceEquals(button, hit) ? ButtonState.Pressed
                : ReferenceEquals(button, hit) && !held ? ButtonState.Highlighted
                : ButtonState.Normal;
            button.ApplyState(state);
            _styledButtons.Add(button);
        }
        // Buttons that left the screen drop their hover or press look.
        for (int i = 0; i < _styledLastFrame.Count; i++)
        {
            var button = _styledLastFrame[i];
            if (!button.IsDestroyed && !_styledButtons.Contains(button)) button.ApplyState(button.Interactable ? ButtonState.Normal : ButtonState.Disabled);
        }
        _styledLastFrame.Clear();
        _styledLastFrame.AddRange(_styledButtons);
    }

    /// <summary>Lays out again and lists what to draw, back to front, in window pixels.</summary>
    public UiDrawList BuildDrawList()
    {
        Layout();
        _drawList.Clear();
        for (int n = 0; n < _nodes.Count; n++)
        {
            var node = _nodes[n];
            var go = node.Object;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                switch (go.GetComponentAt(i))
                {
                    case Image image when image.IsActiveAndEnabled:
                        AddImage(image, node);
                        break;
                    case Label label when label.IsActiveAndEnabled:
                        AddLabel(label, node);
                        break;
                }
            }
        }
        return _drawList;
    }

    private void AddImage(Image image, in UiNode node)
    {
        var rect = node.ScreenRect;
        float pixels = PixelsPerUnit(node);
        var top = image.DrawColor;
        if (top.A <= 0f && image.Gradient is null) return;
        var bottom = top;
        if (image.Gradient is { } gradient)
        {
            var tint = image.StateTint;
            bottom = new Color(gradient.R * tint.R, gradient.G * tint.G, gradient.B * tint.B, gradient.A * tint.A * node.Alpha);
        }
        float radius = MathF.Min(image.CornerRadius * pixels, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (image.Shadow is { } shadow && shadow.Color.A > 0f)
        {
            float spread = shadow.Spread * pixels;
            var box = new Rect(rect.X + (shadow.Offset.X * pixels) - spread, rect.Y + (shadow.Offset.Y * pixels) - spread, rect.Width + (2f * spread), rect.Height + (2f * spread));
            // The image's own alpha (group fades included) fades its shadow with it.
            var colour = shadow.Color.WithAlpha(shadow.Color.A * MathF.Max(top.A, bottom.A));
            _drawList.Add(new UiDrawItem(UiDrawKind.Shadow, image, box, colour, colour, radius + spread, MathF.Max(1f, shadow.Blur * pixels), 1f, Vector2.Zero));
        }
        _drawList.Add(new UiDrawItem(UiDrawKind.Image, image, rect, top, bottom, radius, 1f, 1f, Vector2.Zero));
    }

    private void AddLabel(Label label, in UiNode node)
    {
        if (label.Text.Length == 0) return;
        label.EnsureLayout(_textLayout, TextMetrics);
        var colour = label.DrawColor;
        if (colour.A <= 0f) return;
        float glyphScale = node.UnscaledPixelSize.X > 0f ? node.ScreenRect.Width / node.UnscaledPixelSize.X : 1f;
        if (label.Shadow is { } shadow && shadow.Color.A > 0f)
        {
            var offset = shadow.Offset * PixelsPerUnit(node);
            var shade = shadow.Color.WithAlpha(shadow.Color.A * colour.A);
            _drawList.Add(new UiDrawItem(UiDrawKind.TextShadow, label, node.ScreenRect, shade, shade, 0f, 0f, glyphScale, offset));
        }
        _drawList.Add(new UiDrawItem(UiDrawKind.Text, label, node.ScreenRect, colour, colour, 0f, 0f, glyphScale, Vector2.Zero));
    }

    /// <summary>Window pixels per reference unit at this element, its objects' scales included.</summary>
    private static float PixelsPerUnit(in UiNode node)
    {
        if (node.UnscaledPixelSize.X <= 0f) return node.CanvasScale;
        return node.CanvasScale * node.ScreenRect.Width / node.UnscaledPixelSize.X;
    }

    private readonly struct CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int bySort = a!.SortOrder.CompareTo(b!.SortOrder);
            return bySort != 0 ? bySort : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
