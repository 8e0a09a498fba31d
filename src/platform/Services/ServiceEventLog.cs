using System.Globalization;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Services;

/// <summary>
/// What the local services were asked to do, one line per call, kept in memory and appended to
/// a file in the data folder when one is given ("services.log"). The file keeps one older part
/// (services.log.1) once it passes <see cref="RotateAtBytes"/>, and is never written through a link.
/// </summary>
public sealed class ServiceEventLog
{
    public const string FileName = "services.log";
    public const long RotateAtBytes = 1L << 20;

    private readonly List<string> _entries = new();
    private readonly string? _path;
    private bool _fileBroken;

    private readonly long _rotateAtBytes;

    public ServiceEventLog(string? path, long rotateAtBytes = RotateAtBytes)
    {
        _path = path;
        _rotateAtBytes = rotateAtBytes;
    }

    public IReadOnlyList<string> Entries => _entries;

    public bool Contains(string text) => _entries.Exists(e => e.Contains(text, StringComparison.Ordinal));

    public void Record(string service, string text)
    {
        var line = $"{service}: {text}";
        _entries.Add(line);
        if (_path is null || _fileBroken) return;
        try
        {
            var entry = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {line}{Environment.NewLine}";
            SafeFile.Append(_path, System.Text.Encoding.UTF8.GetBytes(entry), _rotateAtBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true; // keep playing; the in-memory record is still there
        }
    }
}
