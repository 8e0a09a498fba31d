namespace Fusewick.Platform.UI;

/// <summary>How a button looks right now.</summary>
public enum ButtonState
{
    Normal,
    /// <summary>The pointer is over it (a mouse, not yet pressed).</summary>
    Highlighted,
    /// <summary>Pressed on it and still over it.</summary>
    Pressed,
    /// <summary>Not interactable, by itself or through a canvas group.</summary>
    Disabled,
}
