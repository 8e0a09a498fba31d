using System.Globalization;

namespace Fusewick.Platform.Services;

/// <summary>
/// What the local services were asked to do, one line per call, kept in memory and appended to
/// a file in the data folder when one is given ("services.log").
/// </summary>
public sealed class ServiceEventLog
{
    public const string FileName = "services.log";

    private readonly List<string> _entries = new();
    private readonly string? _path;
    private bool _fileBroken;

    public ServiceEventLog(string? path) => _path = path;

    public IReadOnlyList<string> Entries => _entries;

    public bool Contains(string text) => _entries.Exists(e => e.Contains(text, StringComparison.Ordinal));

    public void Record(string service, string text)
    {
        var line = $"{service}: {text}";
        _entries.Add(line);
        if (_path is null || _fileBroken) return;
        try
        {
            File.AppendAllText(_path, $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {line}{Environment.NewLine}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true; // keep playing; the in-memory record is still there
        }
    }
}
