using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop;

/// <summary>
/// What every way of running the game sets up before the engine: the shipped content, the data
/// folder with its lock, the log (to the console and a file there) and the preferences file.
/// One running game per data folder: a second copy plays without saving rather than
/// interleaving writes with the first, and keeps a log file of its own.
/// </summary>
internal sealed class GameFolder : IDisposable
{
    private readonly DataFolderLock? _lock;
    private readonly FileLogSink? _fileLog;

    private GameFolder(string contentRoot, string dataDirectory)
    {
        ContentRoot = contentRoot;
        DataDirectory = dataDirectory;
        Directory.CreateDirectory(dataDirectory);
        Log = new Log(new ConsoleLogSink());
        _lock = DataFolderLock.TryAcquire(dataDirectory);
        _fileLog = DesktopHost.OpenLogFile(dataDirectory, _lock is null ? DesktopHost.SecondLogFileName : DesktopHost.LogFileName, Log);
        Preferences = new FilePreferenceBackend(Path.Combine(dataDirectory, PreferenceStore.FileName), Log);
        if (_lock is null)
        {
            Log.Warning($"Another Fusewick is already running with the data folder {dataDirectory}; this one plays without saving progress.");
            Preferences = new ReadOnlyPreferenceBackend(Preferences);
        }
    }

    /// <summary>False for a second copy on a folder another copy holds: it reads the progress but never writes it.</summary>
    public bool SavesProgress => _lock is not null;

    /// <summary>The run's first line about the folder, true to what this copy does with it.</summary>
    public string StartLine(bool window) => StartLine(DataDirectory, SavesProgress, window);

    public static string StartLine(string dataDirectory, bool savesProgress, bool window)
    {
        string start = window ? "Fusewick starting" : "Fusewick starting without a window";
        return savesProgress
            ? $"{start}; progress is kept in {dataDirectory}"
            : $"{start}; playing on the progress read from {dataDirectory}, without saving it";
    }

    public string ContentRoot { get; }
    public string DataDirectory { get; }
    public Log Log { get; }
    public IPreferenceBackend Preferences { get; }

    /// <summary>Null, after saying so on the console, when the content is not beside the program.</summary>
    public static GameFolder? Open(string? dataDirectory)
    {
        var contentRoot = ContentLocator.FindShipped();
        if (contentRoot is null)
        {
            Console.Error.WriteLine("Fusewick: the content folder (with build.json) was not found beside the program.");
            return null;
        }
        return new GameFolder(contentRoot, Fusewick.Platform.Storage.DataDirectory.Resolve(dataDirectory));
    }

    public void Dispose()
    {
        _fileLog?.Dispose();
        _lock?.Dispose();
    }
}
