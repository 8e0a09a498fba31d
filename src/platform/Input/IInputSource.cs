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
    internal readonly bool[] PadButtons = new bool[Enum.GetValues<PadButton>().Length];
    internal readonly bool[] KeyTaps = new bool[Enum.GetValues<Key>().Length];

    public bool PointerHeld { get; set; }
    /// <summary>The second mouse button (the right one); no touch reports it.</summary>
    public bool SecondaryHeld { get; set; }
    public int TouchCount { get; set; }
    public System.Numerics.Vector2 PointerPosition { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>The first controller's left stick, each axis -1 to 1, Y up.</summary>
    public System.Numerics.Vector2 PadStick { get; set; }

    /// <summary>The first controller's right trigger, 0 (out) to 1 (in).</summary>
    public float PadRightTrigger { get; set; }

    /// <summary>
    /// The pointer went down and up again since the last poll (a quick click or a tap on a touch
    /// pad between two frames), so <see cref="PointerHeld"/> no longer shows it.
    /// </summary>
    public bool PointerTapped { get; set; }

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;
    public bool GetKey(Key key) => Keys[(int)key];
    public void SetPadButton(PadButton button, bool held) => PadButtons[(int)button] = held;
    public bool GetPadButton(PadButton button) => PadButtons[(int)button];

    /// <summary>The key went down and up again since the last poll.</summary>
    public void SetKeyTapped(Key key) => KeyTaps[(int)key] = true;

    /// <summary>Held now, or pressed and let go since the last poll.</summary>
    public bool GetKeyHeldOrTapped(Key key) => Keys[(int)key] || KeyTaps[(int)key];

    /// <summary>Takes a key out of this frame entirely (held or tapped), for a host that keeps it for itself.</summary>
    public void Withhold(Key key)
    {
        Keys[(int)key] = false;
        KeyTaps[(int)key] = false;
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        other.PadStick = PadStick;
        other.PadRightTrigger = PadRightTrigger;
        other.PointerHeld = PointerHeld;
        other.SecondaryHeld = SecondaryHeld;
        other.TouchCount = TouchCount;
        other.PointerPosition = PointerPosition;
        other.ScrollDelta = ScrollDelta;
        other.PointerTapped = PointerTapped;
        Array.Copy(KeyTaps, other.KeyTaps, KeyTaps.Length);
    }

    // A press that came and went between two frames is shown held for this one frame, so its
    // down edge is seen now and its up edge (a button's click) on the next frame.
    internal void HoldTaps(InputFrame previous)
    {
        if (PointerTapped && !PointerHeld && !previous.PointerHeld) PointerHeld = true;
        PointerTapped = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (KeyTaps[i] && !Keys[i] && !previous.Keys[i]) Keys[i] = true;
            KeyTaps[i] = false;
        }
    }
}
