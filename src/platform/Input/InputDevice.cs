namespace Fusewick.Platform.Input;

/// <summary>The kind of device the player touched last; screens name their buttons for it.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Gamepad,
    Touch,
}
