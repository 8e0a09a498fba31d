namespace Fusewick.Platform.Tests.Reliability;

/// <summary>
/// A folder the game may not write, even when the tests run as root: a folder without write
/// permission for anyone else, or for root a folder on a file system mounted read-only.
/// </summary>
internal static class ReadOnlyFolder
{
    public static string Make(string root)
    {
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            var folder = Path.Combine(root, "locked");
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return Path.Combine(folder, "Fusewick");
        }
        // The kernel's own file system is read-only to everyone, root included.
        var system = "/sys/fusewick-test-" + Guid.NewGuid().ToString("N");
        Assert.True(Directory.Exists("/sys"), "no read-only folder is available on this machine");
        return system;
    }

    public static void Release(string root)
    {
        var folder = Path.Combine(root, "locked");
        if (!OperatingSystem.IsWindows() && Directory.Exists(folder)) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
