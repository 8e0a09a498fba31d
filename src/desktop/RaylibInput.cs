using Fusewick.Platform.Input;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>Reads the mouse, touches and keyboard of the window into the engine's input frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> _byRaylib = BuildReverse();
    private bool _seenHeld;

    public void Poll(InputFrame frame)
    {
        int touches = Raylib.GetTouchPointCount();
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerHeld = mouse || touches > 0;
        // A click that came and went since the last frame; the engine shows it held for one frame.
        frame.PointerTapped = QuickClicks.TakeTap(frame.PointerHeld, _seenHeld);
        _seenHeld = frame.PointerHeld;
        frame.TouchCount = touches;
        frame.PointerPosition = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, raylib) in _keys) frame.SetKey(key, Raylib.IsKeyDown(raylib));
        // Keys pressed and released between two polls (a quick Alt+Enter) still count as down once.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_byRaylib.TryGetValue((KeyboardKey)k, out var key)) frame.SetKeyTapped(key);
    }

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, raylib) in _keys) reverse[raylib] = key;
        return reverse;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) table.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) table.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        table.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return table.ToArray();
    }
}
