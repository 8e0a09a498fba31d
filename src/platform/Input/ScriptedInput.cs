using System.Numerics;

namespace Fusewick.Platform.Input;

/// <summary>Input driven by a test or a demo script: what it is set to is what the next frames see.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pad = new bool[Enum.GetValues<PadButton>().Length];

    public bool PointerHeld { get; set; }
    public bool SecondaryHeld { get; set; }
    public int TouchCount { get; set; }
    public Vector2 PointerPosition { get; set; }
    public Vector2 PadStick { get; set; }
    public float PadRightTrigger { get; set; }

    public void Hold() { PointerHeld = true; TouchCount = 1; }
    public void Release() { PointerHeld = false; TouchCount = 0; }
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;
    public void SetPadButton(PadButton button, bool held) => _pad[(int)button] = held;

    /// <summary>A press and release that both fall before the next frame; the pointer ends up.</summary>
    public void QuickTap()
    {
        Release();
        _tapped = true;
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void QuickKey(Key key)
    {
        _keys[(int)key] = false;
        _keyTaps.Add(key);
    }

    private bool _tapped;
    private readonly List<Key> _keyTaps = new();

    public void Poll(InputFrame frame)
    {
        frame.PointerHeld = PointerHeld;
        frame.SecondaryHeld = SecondaryHeld;
        frame.TouchCount = TouchCount;
        frame.PointerPosition = PointerPosition;
        for (int i = 0; i < _keys.Length; i++) frame.Keys[i] = _keys[i];
        for (int i = 0; i < _pad.Length; i++) frame.PadButtons[i] = _pad[i];
        frame.PadStick = PadStick;
        frame.PadRightTrigger = PadRightTrigger;
        frame.PointerTapped = _tapped;
        _tapped = false;
        foreach (var key in _keyTaps) frame.SetKeyTapped(key);
        _keyTaps.Clear();
    }
}
