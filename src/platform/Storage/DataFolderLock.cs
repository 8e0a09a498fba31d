namespace Fusewick.Platform.Storage;

/// <summary>
/// Claims a data folder for one running game, so two copies never write the same prefs file.
/// Held for the life of the process; released when disposed or when the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fusewick.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another running game holds the folder.</summary>
    public static DataFolderLock? TryAcquire(string directory)
    {
        Directory.CreateDirectory(directory);
        try
        {
            var stream = new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
