namespace Fusewick.Platform.Input;

/// <summary>Where input comes from: the window on the desktop, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's raw device state; the engine derives the rest.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Raw device state of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    internal readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];

    public bool PointerHeld { get; set; }
    /// <summary>The second mouse button (the right one); no touch reports it.</summary>
    public bool SecondaryHeld { get; set; }
    public int TouchCount { get; set; }
    public System.Numerics.Vector2 PointerPosition { get; set; }
    public float ScrollDelta { get; set; }

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;
    public bool GetKey(Key key) => Keys[(int)key];

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        other.PointerHeld = PointerHeld;
        other.SecondaryHeld = SecondaryHeld;
        other.TouchCount = TouchCount;
        other.PointerPosition = PointerPosition;
        other.ScrollDelta = ScrollDelta;
    }
}
