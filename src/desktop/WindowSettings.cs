using Fusewick.Platform.Settings;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// Keeps the window as the player's settings say: full screen or not, and the frame pacing.
/// Checked once a frame, so a change on the settings screen (or F11) shows at once.
/// </summary>
public sealed class WindowSettings(bool measuring)
{
    private FrameLimit? _applied;
    private int _appliedRefresh;

    /// <summary>Whether to wait for the screen's refresh, and the frame cap to ask for (0: none).</summary>
    public static (bool VSync, int TargetFps) Pacing(FrameLimit limit, int refresh)
        => limit == FrameLimit.VSync ? (true, refresh > 0 ? refresh : 60) : (false, PlayerSettings.TargetFps(limit));

    public void Apply(PlayerSettings settings)
    {
        if (settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // A measuring run draws as fast as it can, whatever the player chose.
        if (measuring) return;
        var limit = settings.FrameLimit;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (_applied == limit && _appliedRefresh == refresh) return;
        var (vsync, fps) = Pacing(limit, refresh);
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(fps);
        _applied = limit;
        _appliedRefresh = refresh;
    }
}
