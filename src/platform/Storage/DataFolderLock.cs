namespace Fusewick.Platform.Storage;

/// <summary>How claiming a data folder went.</summary>
public enum FolderClaim
{
    Claimed,
    /// <summary>Another running game holds the folder.</summary>
    HeldByAnotherCopy,
    /// <summary>The folder cannot be made or written; the reason says why.</summary>
    Unusable,
}

/// <summary>
/// Claims a data folder for one running game, so two copies never write the same prefs file.
/// Held for the life of the process; released when disposed or when the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fusewick.lock";

    // What the system answers when another process holds the lock: EWOULDBLOCK on Linux and
    // macOS, a sharing or lock violation on Windows.
    private const int WouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another running game holds the folder or it cannot be used.</summary>
    public static DataFolderLock? TryAcquire(string directory) => TryAcquire(directory, out var held, out _) == FolderClaim.Claimed ? held : null;

    /// <summary>
    /// Makes the folder if needed and claims it. A link or anything but a regular file where the
    /// lock file goes is removed, never followed. <paramref name="problem"/> names the real cause
    /// when the folder is unusable.
    /// </summary>
    public static FolderClaim TryAcquire(string directory, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            if (SafeFile.KindOf(path) is FileKind.Link or FileKind.Special) File.Delete(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            held = new DataFolderLock(stream);
            return FolderClaim.Claimed;
        }
        catch (IOException ex) when (ex.HResult is WouldBlock or MacWouldBlock or SharingViolation or LockViolation)
        {
            return FolderClaim.HeldByAnotherCopy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = DataFolderProblem.Describe(ex, directory);
            return FolderClaim.Unusable;
        }
    }

    public void Dispose() => _stream.Dispose();
}
