namespace Fusewick.Platform.Storage;

/// <summary>Says in plain words why a data folder cannot be used, from what the system answered.</summary>
public static class DataFolderProblem
{
    private const int ReadOnlyDisk = 30;
    private const int DiskFull = 28;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int AlreadyExists = 17;

    public static string Describe(Exception ex, string directory)
    {
        if (ex is PathTooLongException) return "its name is longer than the system allows";
        if (FileInTheWay(directory) is { } file) return file == directory ? "a file is where the folder should be" : $"'{file}' is a file, not a folder";
        return ex switch
        {
            UnauthorizedAccessException => "the game is not allowed to write there",
            IOException { HResult: ReadOnlyDisk } => "the disk it is on is read-only",
            IOException { HResult: DiskFull or WindowsDiskFull } => "the disk is full",
            IOException { HResult: AlreadyExists } => "a file is where the folder should be",
            _ => ex.Message.TrimEnd('.', ' '),
        };
    }

    // The folder itself or the nearest of its parents that exists, when that is a file.
    private static string? FileInTheWay(string directory)
    {
        try
        {
            for (string? walk = Path.GetFullPath(directory); !string.IsNullOrEmpty(walk); walk = Path.GetDirectoryName(walk))
            {
                var kind = SafeFile.KindOf(walk);
                if (kind == FileKind.Missing) continue;
                return kind is FileKind.Regular or FileKind.Special ? walk : null;
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentException)
        {
            // A name the system refuses outright has nothing in its way.
        }
        return null;
    }
}
