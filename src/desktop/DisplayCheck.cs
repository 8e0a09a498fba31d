/*
 * Judges by operating system and environment variables alone, without contacting a display server:
 * outside Linux and FreeBSD it answers true, and there either variable being non-empty suffices.
 */
namespace Fusewick.Desktop;

/// <summary>Whether a window can be opened at all.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set.";
        return false;
    }
}
