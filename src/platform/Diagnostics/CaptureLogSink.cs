namespace Fusewick.Platform.Diagnostics;

/// <summary>Keeps every message in memory so tests can check what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    /// <summary>True if any message contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text) => Count(text) > 0;

    /// <summary>Number of messages that contain <paramref name="text"/> (ordinal).</summary>
    public int Count(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int count = 0;
        foreach (LogEntry entry in _entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public int CountLevel(LogLevel level)
    {
        int count = 0;
        foreach (LogEntry entry in _entries)
        {
            if (entry.Level == level)
            {
                count++;
            }
        }

        return count;
    }

    public void Clear() => _entries.Clear();
}
