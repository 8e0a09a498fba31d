using System.Numerics;

namespace Fusewick.Platform.Input;

/// <summary>
/// The input snapshot of the current frame: the pointer (mouse button 0 or a finger), the touch
/// count, keys with their down and up edges, and the raw axes "Horizontal" and "Vertical".
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private readonly InputFrame _empty = new();

    public bool PointerHeld => _current.PointerHeld;
    public bool PointerDown => _current.PointerHeld && !_previous.PointerHeld;
    public bool PointerUp => !_current.PointerHeld && _previous.PointerHeld;
    public int TouchCount => _current.TouchCount;
    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;
    public float ScrollDelta => _current.ScrollDelta;

    /// <summary>Mouse button 0 held (the only button the game reads).</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    public bool GetKey(Key key) => _current.GetKey(key);
    public bool GetKeyDown(Key key) => _current.GetKey(key) && !_previous.GetKey(key);
    public bool GetKeyUp(Key key) => !_current.GetKey(key) && _previous.GetKey(key);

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
    }
}
