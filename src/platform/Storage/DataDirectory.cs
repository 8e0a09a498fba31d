namespace Fusewick.Platform.Storage;

/// <summary>Where the game keeps its per-user files.</summary>
public static class DataDirectory
{
    public const string FolderName = "Fusewick";

    /// <summary>
    /// <paramref name="overrideDir"/> when given (e.g. from the command line); otherwise the
    /// platform's usual per-user data folder with a Fusewick subfolder. Does not create it.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        if (OperatingSystem.IsWindows())
        {
            return InFolder(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        }

        // Not verified: a home that does not exist must be told apart from no home at all.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
        {
            return InFolder(Path.Combine(home, "Library", "Application Support"));
        }

        // Relative values are invalid for XDG variables and must be ignored.
        string? xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return InFolder(xdgDataHome);
        }

        return InFolder(string.IsNullOrEmpty(home) ? string.Empty : Path.Combine(home, ".local", "share"));
    }

    /// <summary>
    /// When the per-user folder would sit in a home folder that does not exist, says so; null when
    /// the home folder is there, none is set at all (the temp folder serves then), or the platform
    /// keeps per-user data elsewhere. The game never makes a home folder itself.
    /// </summary>
    public static string? MissingHome()
    {
        if (OperatingSystem.IsWindows()) return null;
        string? xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return null;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) return null;
        return Directory.Exists(home) ? null : $"there is no home folder: '{home}' does not exist";
    }

    // With no usable home (stripped-down service accounts) fall back to the temp folder so
    // the game still runs; settings then just do not persist across reboots.
    private static string InFolder(string baseDirectory) =>
        Path.Combine(string.IsNullOrEmpty(baseDirectory) ? Path.GetTempPath() : baseDirectory, FolderName);
}
