using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// High-density screens. On Windows and Linux the game draws in real pixels and opens its window
/// scaled by the monitor's content scale, so a 540x960 window is not a postage stamp on a 4K
/// screen; raylib's own high-DPI mode is left off there because after a resize it scales the
/// screen UI twice and the mouse by half (raylib 5.5, seen on X11 at Xft.dpi 192). On macOS
/// the window asks for the Retina framebuffer and raylib scales points to pixels; fonts and
/// off-screen views are then made at the framebuffer's size so text stays sharp.
/// </summary>
public static class DisplayScale
{
    /// <summary>The window flag this platform needs for a full-resolution framebuffer.</summary>
    public static ConfigFlags WindowFlags => OperatingSystem.IsMacOS() ? ConfigFlags.HighDpiWindow : 0;

    /// <summary>Framebuffer pixels per drawing unit: 1 where the game draws in pixels, 2 on a Retina Mac.</summary>
    public static float FramebufferScale
    {
        get
        {
            if (!OperatingSystem.IsMacOS()) return 1f;
            float dpi = Raylib.GetWindowScaleDPI().X;
            return dpi > 1f && float.IsFinite(dpi) ? dpi : 1f;
        }
    }

    /// <summary>
    /// Grows a newly opened window by the monitor's content scale (Windows and Linux), keeping
    /// it on the monitor and centred. A saved placement is already in real pixels and is not scaled.
    /// </summary>
    public static void FitToMonitor(int width, int height)
    {
        if (OperatingSystem.IsMacOS()) return;
        float scale = Raylib.GetWindowScaleDPI().X;
        if (!(scale > 1.05f) || !float.IsFinite(scale)) return;
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        // Shrunk evenly when the scaled window would not fit, with room left for a title bar.
        float fit = monitorWidth > 0 && monitorHeight > 0 ? MathF.Min(1f, MathF.Min(monitorWidth * 0.95f / (width * scale), monitorHeight * 0.9f / (height * scale))) : 1f;
        int w = (int)MathF.Round(width * scale * fit), h = (int)MathF.Round(height * scale * fit);
        if (w <= width && h <= height) return;
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        if (monitorWidth > 0 && monitorHeight > 0)
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - w) / 2), (int)origin.Y + Math.Max(0, (monitorHeight - h) / 2));
    }
}
