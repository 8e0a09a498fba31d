using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// Catches a click whose press and release both fall between two frames (a tap on a touch pad
/// is often that quick). The window library reports button changes as they come and the frame
/// reads only where the button ended up, so such a click leaves no trace there. The window
/// layer underneath can keep a released button "stuck" until it is read; raylib does not expose
/// that switch, so it is set in the window's own record, and only after the record has been
/// recognised by values this program set itself (the title and the minimum size). Anywhere the
/// record looks different, nothing is touched and quick clicks are missed as before.
/// </summary>
internal static unsafe class QuickClicks
{
    // Offsets into the window record (GLFW 3.4, 64-bit), as 32-bit slots where not noted.
    private const int TitlePointerOffset = 96;
    private const int MinWidthSlot = 26;
    private const int MinHeightSlot = 27;
    private const int MaxWidthSlot = 28;
    private const int MaxHeightSlot = 29;
    private const int StickyMouseSlot = 33;
    private const int CursorModeSlot = 35;
    private const int LeftButtonOffset = 144;
    private const int CursorNormal = 0x00034001;
    private const byte Stuck = 3;

    private static byte* _window;

    /// <summary>Whether quick clicks are being caught.</summary>
    public static bool Active => _window is not null;

    /// <summary>Call once the window is open and its minimum size is set; says in the log when it cannot help.</summary>
    public static void Enable(string title, int minWidth, int minHeight, Fusewick.Platform.Diagnostics.Log log)
    {
        _window = null;
        var handle = (byte*)Raylib.GetWindowHandle();
        if (!Environment.Is64BitProcess || handle is null || !Recognised(handle, title, minWidth, minHeight))
        {
            log.Info("Clicks quicker than a frame may be missed on this system.");
            return;
        }
        ((int*)handle)[StickyMouseSlot] = 1;
        _window = handle;
    }

    public static void Disable() => _window = null;

    /// <summary>
    /// True when the left button went down and came up since the last call while the frame never
    /// saw it down; <paramref name="seenHeld"/> is whether the frame saw it down last time.
    /// </summary>
    public static bool TakeTap(bool heldNow, bool seenHeld)
    {
        if (_window is null) return false;
        bool released = _window[LeftButtonOffset] == Stuck;
        // Reading clears the stuck state, as the window library's own read does.
        if (released) _window[LeftButtonOffset] = 0;
        return released && !heldNow && !seenHeld;
    }

    private static bool Recognised(byte* window, string title, int minWidth, int minHeight)
    {
        var slots = (int*)window;
        if (slots[MinWidthSlot] != minWidth || slots[MinHeightSlot] != minHeight) return false;
        if (slots[MaxWidthSlot] != -1 || slots[MaxHeightSlot] != -1) return false;
        if (slots[CursorModeSlot] != CursorNormal || slots[StickyMouseSlot] is not (0 or 1)) return false;
        var titlePointer = *(IntPtr*)(window + TitlePointerOffset);
        return titlePointer != IntPtr.Zero && Marshal.PtrToStringUTF8(titlePointer) == title;
    }
}
