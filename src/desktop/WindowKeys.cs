using Fusewick.Platform.Input;

namespace Fusewick.Desktop;

/// <summary>The window's own shortcuts, read from the frame's input snapshot.</summary>
public static class WindowKeys
{
    /// <summary>F11, or Enter while Alt is down, went down this frame.</summary>
    public static bool WantsFullscreenToggle(InputState input)
        => input.GetKeyDown(Key.F11)
           || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter));
}
