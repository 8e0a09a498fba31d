using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop;

/// <summary>
/// What every way of running the game sets up before the engine: the shipped content, the data
/// folder with its lock, the log (to the console and a file there) and the preferences file.
/// One running game per data folder: a second copy plays without saving rather than
/// interleaving writes with the first, and keeps a log file of its own. A folder that cannot be
/// made or written never stops the game: it plays without saving, says why once, and tries to
/// save again as it would on a full disk.
/// </summary>
internal sealed class GameFolder : IDisposable
{
    private readonly DataFolderLock? _lock;
    private readonly FileLogSink? _fileLog;
    private readonly ClaimOnSaveBackend? _lateClaim;

    private GameFolder(string contentRoot, string dataDirectory, bool givenOnCommandLine)
    {
        ContentRoot = contentRoot;
        DataDirectory = dataDirectory;
        Log = new Log(new ConsoleLogSink());
        // The game never makes a home folder: without one it waits for it, as for a disk.
        Func<string?>? blocked = givenOnCommandLine ? null : Platform.Storage.DataDirectory.MissingHome;
        string? problem = blocked?.Invoke();
        var claim = problem is null ? DataFolderLock.TryAcquire(dataDirectory, out _lock, out problem) : FolderClaim.Unusable;
        if (claim == FolderClaim.Unusable)
        {
            Problem = string.Format(System.Globalization.CultureInfo.InvariantCulture, UnsavedNotice, dataDirectory, problem);
            ProblemReason = problem;
            Log.Error($"{Problem} Fusewick plays on and tries again every few seconds.");
            _lateClaim = new ClaimOnSaveBackend(dataDirectory, new FilePreferenceBackend(Path.Combine(dataDirectory, PreferenceStore.FileName), Log), blocked);
            Preferences = _lateClaim;
            return;
        }
        _fileLog = DesktopHost.OpenLogFile(dataDirectory, _lock is null ? DesktopHost.SecondLogFileName : DesktopHost.LogFileName, Log);
        Preferences = new FilePreferenceBackend(Path.Combine(dataDirectory, PreferenceStore.FileName), Log);
        if (_lock is null)
        {
            Log.Warning($"Another Fusewick is already running with the data folder {dataDirectory}; this one plays without saving progress.");
            Preferences = new ReadOnlyPreferenceBackend(Preferences);
        }
    }

    /// <summary>True for a second copy on a folder another copy holds: it reads the progress but never writes it.</summary>
    public bool IsSecondCopy => _lock is null && _lateClaim is null;

    /// <summary>The run's first line about the folder, true to what this copy does with it.</summary>
    public string StartLine(bool window)
        => StartLine(DataDirectory, _lateClaim is not null ? FolderUse.WaitingForFolder : IsSecondCopy ? FolderUse.ReadOnly : FolderUse.Saves, window);

    public enum FolderUse { Saves, ReadOnly, WaitingForFolder }

    public static string StartLine(string dataDirectory, FolderUse use, bool window)
    {
        string start = window ? "Fusewick starting" : "Fusewick starting without a window";
        return use switch
        {
            FolderUse.ReadOnly => $"{start}; playing on the progress read from {dataDirectory}, without saving it",
            FolderUse.WaitingForFolder => $"{start}; progress will be kept in {dataDirectory} once the folder can be used",
            _ => $"{start}; progress is kept in {dataDirectory}",
        };
    }

    public string ContentRoot { get; }
    public string DataDirectory { get; }
    public Log Log { get; }
    public IPreferenceBackend Preferences { get; }

    /// <summary>The notice (and log line) in English; the language tables carry it as "notice.unsaved".</summary>
    public const string UnsavedNotice = "Progress is not being saved: the data folder {0} cannot be used ({1}).";

    /// <summary>Why progress is not being saved, for the player to read once; null when all is well.</summary>
    public string? Problem { get; }

    /// <summary>What the system said about the data folder, when it cannot be used.</summary>
    public string? ProblemReason { get; }

    /// <summary>The notice in the player's language.</summary>
    public string? ProblemNotice(Platform.UI.TextTables texts)
        => Problem is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Get("notice.unsaved", UnsavedNotice), DataDirectory, ProblemReason);

    /// <summary>Null, after saying so on the console, when the content is not beside the program.</summary>
    public static GameFolder? Open(string? dataDirectory)
    {
        var contentRoot = ContentLocator.FindShipped();
        if (contentRoot is null)
        {
            Console.Error.WriteLine("Fusewick: the content folder (with build.json) was not found beside the program.");
            return null;
        }
        return new GameFolder(contentRoot, Platform.Storage.DataDirectory.Resolve(dataDirectory), dataDirectory is not null);
    }

    public void Dispose()
    {
        _fileLog?.Dispose();
        _lock?.Dispose();
        _lateClaim?.Dispose();
    }
}
