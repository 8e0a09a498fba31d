/*
 * Copies the window's mouse, touch, keyboard and controller state into the engine's input frame on
 * each Poll. Held keys and buttons are read as they stand at that moment, while a press that began
 * and ended between polls comes from QuickClicks for the left button and from raylib's queue of
 * pressed keys for the keyboard. Two static tables, one the reverse of the other, translate
 * between the engine's keys and raylib's. The instance remembers whether the pointer was last held
 * and whether the trigger has been at rest, so the same one has to be polled throughout.
 */
using Fusewick.Platform.Input;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>Reads the mouse, touches, keyboard and first controller of the window into the engine's input frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys = BuildKeyTable();
    private static readonly (PadButton Button, GamepadButton Raylib)[] _padButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];
    // Some controllers report a trigger at 0 (half way) until it is first moved; it only counts once seen at rest.
    private bool _triggerSeenAtRest;
    /// <summary>
    /// Must stay below _keys: static fields initialise in textual order, and BuildReverse loops
    /// over _keys, which would still be null if this came first.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> _byRaylib = BuildReverse();
    private bool _seenHeld;

    public void Poll(InputFrame frame)
    {
        int touches = Raylib.GetTouchPointCount();
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerHeld = mouse || touches > 0;
        frame.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        // A click that came and went since the last frame; the engine shows it held for one frame.
        frame.PointerTapped = QuickClicks.TakeTap(frame.PointerHeld, _seenHeld);
        // Stored only after TakeTap has used the previous poll's value; set any earlier, the
        // release of a press already seen held would be reported as a tap too.
        _seenHeld = frame.PointerHeld;
        frame.TouchCount = touches;
        frame.PointerPosition = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, raylib) in _keys) frame.SetKey(key, Raylib.IsKeyDown(raylib));
        // Keys pressed and released between two polls (a quick Alt+Enter) still count as down once.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (_byRaylib.TryGetValue((KeyboardKey)k, out var key)) frame.SetKeyTapped(key);
        PollPad(frame);
    }

    private void PollPad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            // Written out as released and centred, so input held when the controller goes away
            // does not stay on in a frame that is passed in again.
            foreach (var (button, _) in _padButtons) frame.SetPadButton(button, false);
            frame.PadStick = default;
            frame.PadRightTrigger = 0f;
            return;
        }
        foreach (var (button, raylib) in _padButtons) frame.SetPadButton(button, Raylib.IsGamepadButtonDown(Pad, raylib));
        // Raylib's stick Y grows downwards; the engine's grows up.
        frame.PadStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        float trigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger);
        if (trigger < -0.5f) _triggerSeenAtRest = true;
        // Maps the axis from -1..1 to 0..1: at rest -1 gives 0, half way 0 gives 0.5, fully
        // pressed 1 gives 1. Before a reading below -0.5 has been seen, that same 0 gives 0
        // instead of a half-pressed trigger.
        frame.PadRightTrigger = _triggerSeenAtRest ? Math.Clamp((trigger + 1f) * 0.5f, 0f, 1f) : 0f;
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
        // Pairs keys by their distance from the start of the range, so Key.C, two after Key.A,
        // gets KeyboardKey.A + 2. This and the next two loops need both enums to list the range
        // consecutively and in the same order.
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
