using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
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
///
/// The keyboard and the controller reach buttons by choosing one: the arrows, the pad's cross
/// or the stick move the choice to the nearest button that way, and Space, Enter or A press it
/// (the click comes on the release, like the mouse's). A screen that covers the window
/// (<see cref="Canvas.CoversWindow"/>) chooses its first button when it opens for a keyboard or controller player; the mouse and
/// touch drop the choice. While a button is chosen, those keys press it instead of walking.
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
    private readonly List<int> _focusable = new(32);
    private Button? _pressed;
    private Button? _confirmArmed;

    private UiSystem(Engine engine)
    {
        Engine = engine;
        _texts = TextTables.Of(engine);
    }

    private readonly TextTables _texts;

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

    /// <summary>The button chosen by the keyboard or the controller, if any.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Chooses a button for the keyboard and the controller (null clears the choice).</summary>
    public void Focus(Button? button)
    {
        if (!ReferenceEquals(button, FocusedButton)) _confirmArmed = null;
        FocusedButton = button;
    }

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
        RouteNavigation();
        StyleButtons(HoveredButton, Engine.Input.PointerHeld);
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
        // The player's size for screens' text and buttons scales every screen alike.
        float size = new Settings.PlayerSettings(Engine).UiScalePercent / 100f;
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            float scale = canvas.ScaleFor(width, height) * size;
            canvas.Scale = scale;
            canvas.Size = new Vector2(width / scale, height / scale);
            canvas.CoversWindow = false;
            var walk = new Walk(frame, scale, new Vector2(scale), Vector2.Zero, 1f, true, true, null, canvas);
            Visit(canvas.GameObject, new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y), null, walk, isCanvas: true);
        }
    }

    private readonly record struct Walk(int Frame, float CanvasScale, Vector2 Multiply, Vector2 Add, float Alpha, bool Interactable, bool Blocks, Button? Button, Canvas Root);

    private void Visit(GameObject go, Rect parent, Rect? cell, Walk walk, bool isCanvas)
    {
        if (!go.ActiveInHierarchy) return;
        if (!isCanvas && go.GetComponent<Canvas>() is { Enabled: false }) return;

        var rect = go.GetComponent<UiRect>();
        var local = isCanvas ? parent : cell ?? rect?.Place(parent) ?? parent;

        var button = go.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: false }) button = null;
        var scale = isCanvas ? Vector2.One : new Vector2(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
        if (button is not null && IsPressedLook(button)) scale *= button.PressedScale;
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
            if (graphic is Label label) label.RefreshText(_texts);
            graphic.ScreenRect = screen;
            graphic.UnscaledPixelSize = unscaled;
            graphic.CanvasScale = walk.CanvasScale;
            graphic.GroupAlpha = walk.Alpha;
            graphic.LaidOutFrame = walk.Frame;
            catches |= graphic.RaycastTarget;
        }
        if (catches && walk.Blocks && screen.X <= 0.5f && screen.Y <= 0.5f && screen.X + screen.Width >= Engine.Screen.Width - 0.5f && screen.Y + screen.Height >= Engine.Screen.Height - 0.5f)
            walk.Root.CoversWindow = true;
        _nodes.Add(new UiNode(go, screen, unscaled, walk.CanvasScale, walk.Alpha, walk.Interactable, walk.Blocks, catches, button, walk.Button, walk.Root));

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
    }

    private bool IsPressedLook(Button button)
        => (ReferenceEquals(button, _pressed) && ReferenceEquals(button, HoveredButton))
           || (ReferenceEquals(button, _confirmArmed) && ReferenceEquals(button, FocusedButton));

    private void RouteNavigation()
    {
        var input = Engine.Input;
        if (input.Device is InputDevice.Mouse or InputDevice.Touch)
        {
            Focus(null);
            input.ConfirmClaimed = false;
            return;
        }
        CollectFocusable();
        if (FocusedButton is { } focused && FocusableIndex(focused) < 0) Focus(null);

        int dx = input.NavigateX, dy = input.NavigateY;
        if (FocusedButton is null)
        {
            // A screen that takes the controller chooses its first button; elsewhere the first push does.
            var first = FirstFocusable(requireAutoFocus: dx == 0 && dy == 0);
            if (first is not null)
            {
                Focus(first);
                dx = dy = 0;
            }
        }
        if (FocusedButton is not null && (dx != 0 || dy != 0)) Focus(Neighbour(FocusedButton, new Vector2(dx, dy)) ?? FocusedButton);

        if (FocusedButton is not null)
        {
            if (input.ConfirmDown) _confirmArmed = FocusedButton;
            else if (input.ConfirmUp)
            {
                var armed = _confirmArmed;
                _confirmArmed = null;
                if (armed is not null && ReferenceEquals(armed, FocusedButton) && armed.IsActiveAndEnabled) armed.Click();
            }
        }
        else _confirmArmed = null;
        input.ConfirmClaimed = FocusedButton is not null;
    }

    // Buttons a player could click now: interactable, on screen, not covered by anything else.
    private void CollectFocusable()
    {
        _focusable.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Button is not { Interactable: true } button || !node.Interactable || node.Alpha <= 0.01f) continue;
            if (node.ScreenRect.Width <= 0f || node.ScreenRect.Height <= 0f) continue;
            if (!ReferenceEquals(ButtonAt(node.ScreenRect.Center), button)) continue;
            _focusable.Add(i);
        }
    }

    private int FocusableIndex(Button button)
    {
        for (int i = 0; i < _focusable.Count; i++)
            if (ReferenceEquals(_nodes[_focusable[i]].Button, button)) return i;
        return -1;
    }

    private Button? FirstFocusable(bool requireAutoFocus)
    {
        // The top-most screen with a button wins: later roots draw over earlier ones.
        Canvas? top = null;
        int topRank = -1;
        for (int i = 0; i < _focusable.Count; i++)
        {
            int rank = _roots.IndexOf(_nodes[_focusable[i]].Root);
            if (rank > topRank) { topRank = rank; top = _nodes[_focusable[i]].Root; }
        }
        if (top is null || (requireAutoFocus && !top.CoversWindow)) return null;
        for (int i = 0; i < _focusable.Count; i++)
            if (ReferenceEquals(_nodes[_focusable[i]].Root, top)) return _nodes[_focusable[i]].Button;
        return null;
    }

    // The closest button whose centre lies that way, favouring ones straight ahead over ones off to
    // the side; one more than 45 degrees off is taken only when there is nothing nearer the line.
    private Button? Neighbour(Button from, Vector2 direction)
    {
        var origin = _nodes[_focusable[FocusableIndex(from)]].ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        for (int i = 0; i < _focusable.Count; i++)
        {
            var node = _nodes[_focusable[i]];
            if (ReferenceEquals(node.Button, from)) continue;
            var offset = node.ScreenRect.Center - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            float score = along + (2f * across);
            bool inCone = across <= along;
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                best = node.Button;
                bestInCone = inCone;
            }
        }
        return best;
    }

    private void StyleButtons(Button? hit, bool held)
    {
        _styledButtons.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Button is not { } button) continue;
            var state = !button.Interactable || !node.Interactable ? ButtonState.Disabled
                : IsPressedLook(button) ? ButtonState.Pressed
                : (ReferenceEquals(button, hit) && !held) || ReferenceEquals(button, FocusedButton) ? ButtonState.Highlighted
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
            if (node.Button is not null && ReferenceEquals(node.Button, FocusedButton)) AddFocusGlow(node);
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

    // A warm glow round the chosen button, so a controller player sees where A goes.
    private void AddFocusGlow(in UiNode node)
    {
        float pixels = PixelsPerUnit(node);
        float spread = 14f * pixels;
        var rect = node.ScreenRect;
        var box = new Rect(rect.X - spread, rect.Y - spread, rect.Width + (2f * spread), rect.Height + (2f * spread));
        var graphic = node.Button!.TargetGraphic ?? node.Object.GetComponent<Graphic>();
        if (graphic is null) return;
        float radius = graphic is Image image ? MathF.Min(image.CornerRadius * pixels, MathF.Min(rect.Width, rect.Height) * 0.5f) : 0f;
        var colour = FocusGlowColor.WithAlpha(FocusGlowColor.A * node.Alpha);
        _drawList.Add(new UiDrawItem(UiDrawKind.Shadow, graphic, box, colour, colour, radius + spread, 22f * pixels, 1f, Vector2.Zero));
    }

    /// <summary>The colour of the glow round the chosen button.</summary>
    public static readonly Color FocusGlowColor = new(1f, 0.93f, 0.45f, 0.95f);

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
