using System.Globalization;
using System.Text;

namespace Fusewick.Platform.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file. Warnings and errors are flushed at once
/// so they survive a crash; info lines are buffered.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _clock;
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

        // Shared read so the log can be tailed while the game runs.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        if (_disposed || _broken)
        {
            return;
        }

        try
        {
            _writer.Write(_clock().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _writer.Write(LevelTag(level));
            _writer.WriteLine(message);
            if (level != LogLevel.Info)
            {
                _writer.Flush();
            }
        }
        catch (IOException ex)
        {
            // A full disk must not take the game down through its own logging.
            _broken = true;
            Console.Error.WriteLine($"error: log file '{FilePath}' stopped: {ex.Message}");
        }
    }

    public void Flush()
    {
        if (_disposed || _broken)
        {
            return;
        }

        try
        {
            _writer.Flush();
        }
        catch (IOException)
        {
            _broken = true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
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

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => " [WARN]  ",
        LogLevel.Error => " [ERROR] ",
        _ => " [INFO]  ",
    };
}
