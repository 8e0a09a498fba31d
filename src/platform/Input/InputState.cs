using System.Numerics;

namespace Fusewick.Platform.Input;

/// <summary>
/// The input snapshot of the current frame: the pointer (mouse button 0 or a finger), the touch
/// count, keys with their down and up edges, the raw axes "Horizontal" and "Vertical", and
/// the first controller. On top of the raw state it says what the game's actions mean for
/// every device: walking (<see cref="WalkHeld"/>), going back (<see cref="BackPressed"/>),
/// moving between buttons (<see cref="NavigateX"/>, <see cref="NavigateY"/>) and pressing the
/// chosen one (<see cref="ConfirmDown"/>, <see cref="ConfirmUp"/>), and which kind of
/// device the player used last (<see cref="Device"/>).
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private readonly InputFrame _empty = new();

    /// <summary>How far the stick or the trigger must go to count as pushed.</summary>
    public const float PushThreshold = 0.5f;

    public bool PointerHeld => _current.PointerHeld;
    public bool PointerDown => _current.PointerHeld && !_previous.PointerHeld;
    public bool PointerUp => !_current.PointerHeld && _previous.PointerHeld;
    public int TouchCount => _current.TouchCount;
    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;
    public float ScrollDelta => _current.ScrollDelta;

    /// <summary>How far the pointer moved since the last frame, in window pixels.</summary>
    public Vector2 PointerDelta => _current.PointerPosition - _previous.PointerPosition;

    /// <summary>The right mouse button (the game itself reads only button 0; tools look with this one).</summary>
    public bool SecondaryHeld => _current.SecondaryHeld;
    public bool SecondaryDown => _current.SecondaryHeld && !_previous.SecondaryHeld;

    /// <summary>Mouse button 0 is the pointer; button 1 is the right button.</summary>
    public bool GetMouseButton(int button) => button == 0 ? PointerHeld : button == 1 && SecondaryHeld;
    public bool GetMouseButtonDown(int button) => button == 0 ? PointerDown : button == 1 && SecondaryDown;
    public bool GetMouseButtonUp(int button) => button == 0 ? PointerUp : button == 1 && !_current.SecondaryHeld && _previous.SecondaryHeld;

    public bool GetKey(Key key) => _current.GetKey(key);
    public bool GetKeyDown(Key key) => _current.GetKey(key) && !_previous.GetKey(key);
    public bool GetKeyUp(Key key) => !_current.GetKey(key) && _previous.GetKey(key);

    public bool GetPadButton(PadButton button) => _current.GetPadButton(button);
    public bool GetPadButtonDown(PadButton button) => _current.GetPadButton(button) && !_previous.GetPadButton(button);
    public bool GetPadButtonUp(PadButton button) => !_current.GetPadButton(button) && _previous.GetPadButton(button);

    /// <summary>The first controller's left stick, Y up.</summary>
    public Vector2 PadStick => _current.PadStick;

    public float PadRightTrigger => _current.PadRightTrigger;

    /// <summary>The kind of device that gave the last input: a touch, a mouse press or move, a key, a controller button or push.</summary>
    public InputDevice Device { get; private set; } = InputDevice.Mouse;

    /// <summary>
    /// Set by the screens while a button is chosen for the keyboard or the controller: Space,
    /// Enter and A then press that button instead of walking.
    /// </summary>
    public bool ConfirmClaimed { get; set; }

    /// <summary>
    /// The walk: the mouse button or any finger, Space or Enter (not Alt+Enter, which is the
    /// full screen), the controller's A or its right trigger.
    /// </summary>
    public bool WalkHeld => PointerHeld || TouchCount > 0 || WalkKeysHeld(_current, ConfirmClaimed);

    /// <summary>The frame the walk began, on whichever device.</summary>
    public bool WalkDown => WalkHeld && !(_previous.PointerHeld || _previous.TouchCount > 0 || WalkKeysHeld(_previous, ConfirmClaimed));

    /// <summary>Esc, or the controller's B or Start: close what is open, or pause.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B) || GetPadButtonDown(PadButton.Start);

    /// <summary>Space, Enter or A went down this frame (the press of a chosen button).</summary>
    public bool ConfirmDown => (ConfirmHeld(_current) && !ConfirmHeld(_previous)) && !AltHeld(_current);

    /// <summary>Space, Enter or A came up this frame (the click of a chosen button).</summary>
    public bool ConfirmUp => !ConfirmHeld(_current) && ConfirmHeld(_previous);

    /// <summary>-1, 0 or 1 on the frame an arrow key, the pad's cross or the stick is pushed left or right.</summary>
    public int NavigateX => Navigate(Key.Right, Key.Left, PadButton.DPadRight, PadButton.DPadLeft, _current.PadStick.X, _previous.PadStick.X);

    /// <summary>-1, 0 or 1 on the frame an arrow key, the pad's cross or the stick is pushed down (1) or up (-1), as screens count rows.</summary>
    public int NavigateY => Navigate(Key.Down, Key.Up, PadButton.DPadDown, PadButton.DPadUp, -_current.PadStick.Y, -_previous.PadStick.Y);

    private int Navigate(Key plus, Key minus, PadButton padPlus, PadButton padMinus, float stick, float stickBefore)
    {
        if (GetKeyDown(plus) || GetPadButtonDown(padPlus) || (stick >= PushThreshold && stickBefore < PushThreshold)) return 1;
        if (GetKeyDown(minus) || GetPadButtonDown(padMinus) || (stick <= -PushThreshold && stickBefore > -PushThreshold)) return -1;
        return 0;
    }

    private static bool AltHeld(InputFrame frame) => frame.GetKey(Key.LeftAlt) || frame.GetKey(Key.RightAlt);

    private static bool ConfirmHeld(InputFrame frame)
        => frame.GetKey(Key.Space) || frame.GetKey(Key.Enter) || frame.GetPadButton(PadButton.A);

    private static bool WalkKeysHeld(InputFrame frame, bool confirmClaimed)
        => frame.PadRightTrigger >= PushThreshold
           || (!confirmClaimed && (frame.GetKey(Key.Space) || (frame.GetKey(Key.Enter) && !AltHeld(frame)) || frame.GetPadButton(PadButton.A)));

    private void NoteDevice()
    {
        if (_current.TouchCount > 0) { Device = InputDevice.Touch; return; }
        for (int i = 0; i < _current.PadButtons.Length; i++)
        {
            if (_current.PadButtons[i] && !_previous.PadButtons[i]) { Device = InputDevice.Gamepad; return; }
        }
        if (_current.PadStick.LengthSquared() >= PushThreshold * PushThreshold || _current.PadRightTrigger >= PushThreshold)
        {
            Device = InputDevice.Gamepad;
            return;
        }
        for (int i = 0; i < _current.Keys.Length; i++)
        {
            if (_current.Keys[i] && !_previous.Keys[i]) { Device = InputDevice.Keyboard; return; }
        }
        // A finger lifted leaves the pointer where it was; only a real press or move is the mouse.
        bool moved = Vector2.DistanceSquared(_current.PointerPosition, _previous.PointerPosition) > 4f;
        if ((PointerDown || moved) && _previous.TouchCount == 0) Device = InputDevice.Mouse;
    }

    /// <summary>-1, 0 or 1 from the arrow keys and WASD, with no smoothing.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        HorizontalAxis => Axis(Key.D, Key.Right, Key.A, Key.Left),
        VerticalAxis => Axis(Key.W, Key.Up, Key.S, Key.Down),
        _ => 0f,
    };

    private float Axis(Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        float value = 0f;
        if (GetKey(plus) || GetKey(plusAlt)) value += 1f;
        if (GetKey(minus) || GetKey(minusAlt)) value -= 1f;
        return value;
    }

    /// <summary>While set (a video covers the screen), the game sees no pointer and no keys.</summary>
    public bool Suppressed { get; set; }

    internal void Advance(IInputSource? source, InputFrame scratch)
    {
        _current.CopyTo(_previous);
        if (Suppressed)
        {
            _empty.CopyTo(_current);
            return;
        }
        if (source is null) return;
        _current.CopyTo(scratch);
        scratch.ScrollDelta = 0;
        scratch.PointerTapped = false;
        Array.Clear(scratch.KeyTaps);
        source.Poll(scratch);
        scratch.HoldTaps(_previous);
        scratch.CopyTo(_current);
        NoteDevice();
    }
}
