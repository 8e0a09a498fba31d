using System.Globalization;
using System.Text;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file. Warnings and errors are flushed at once so they
/// survive a crash; info lines are buffered, but never for longer than <see cref="InfoFlushInterval"/>,
/// so a killed game loses at most its last second of them. The file is never opened through a link.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static readonly TimeSpan InfoFlushInterval = TimeSpan.FromSeconds(1);

    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _clock;
    // The game writes from its main thread; the timer flushes from another.
    private readonly object _gate = new();
    private readonly Timer _timer;
    private DateTime _lastFlush;
    private bool _unflushed;
    private bool _disposed;
    private bool _broken;

    /// <exception cref="IOException">The file cannot be opened; the caller decides whether to go on without it.</exception>
    public FileLogSink(string path, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _clock = clock ?? (() => DateTime.Now);

        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // Not locked, so the log can be tailed while the game runs.
        var stream = SafeFile.OpenAppend(FilePath);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        _lastFlush = _clock();
        // Checks four times a second, so no info line waits much past the interval, even when
        // nothing else is logged after it.
        var check = InfoFlushInterval / 4;
        _timer = new Timer(_ => FlushIfDue(), null, check, check);
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_disposed || _broken)
            {
                return;
            }

            try
            {
                DateTime now = _clock();
                _writer.Write(now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(LevelTag(level));
                _writer.WriteLine(message);
                _unflushed = true;
                if (level != LogLevel.Info || now - _lastFlush >= InfoFlushInterval)
                {
                    FlushLocked(now);
                }
            }
            catch (IOException ex)
            {
                // A full disk must not take the game down through its own logging.
                _broken = true;
                Console.Error.WriteLine($"error: log file '{FilePath}' stopped: {ex.Message}");
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                FlushLocked(_clock());
            }
        }
    }

    /// <summary>Writes buffered info lines out once they have waited <see cref="InfoFlushInterval"/>.</summary>
    public void FlushIfDue()
    {
        lock (_gate)
        {
            DateTime now = _clock();
            if (!_disposed && _unflushed && now - _lastFlush >= InfoFlushInterval)
            {
                FlushLocked(now);
            }
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            FlushLocked(_clock());
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // Nothing left to report to; the buffered tail is lost either way.
            }
        }
    }

    private void FlushLocked(DateTime now)
    {
        _lastFlush = now;
        if (_broken || !_unflushed)
        {
            return;
        }

        try
        {
            _writer.Flush();
            _unflushed = false;
        }
        catch (IOException)
        {
            _broken = true;
        }
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => " [WARN]  ",
        LogLevel.Error => " [ERROR] ",
        _ => " [INFO]  ",
    };
}
