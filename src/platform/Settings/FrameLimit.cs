namespace Fusewick.Platform.Settings;

/// <summary>How the window paces its frames: with the screen's refresh, or at a fixed cap.</summary>
public enum FrameLimit
{
    VSync,
    Fps30,
    Fps60,
    Fps120,
    Unlimited,
}
