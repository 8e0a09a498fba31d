namespace Fusewick.Platform.Diagnostics;

/// <summary>
/// Fans messages out to the attached sinks, unchanged. Main thread only.
/// </summary>
public sealed class Log
{
    // Replaced on add/remove rather than mutated, so a sink that detaches itself
    // (or another) while a message is being written cannot break the loop.
    private ILogSink[] _sinks = [];

    public Log()
    {
    }

    public Log(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        foreach (ILogSink sink in sinks)
        {
            AddSink(sink);
        }
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Array.IndexOf(_sinks, sink) >= 0)
        {
            return;
        }

        ILogSink[] grown = new ILogSink[_sinks.Length + 1];
        _sinks.CopyTo(grown, 0);
        grown[^1] = sink;
        _sinks = grown;
    }

    public bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        int index = Array.IndexOf(_sinks, sink);
        if (index < 0)
        {
            return false;
        }

        ILogSink[] shrunk = new ILogSink[_sinks.Length - 1];
        Array.Copy(_sinks, 0, shrunk, 0, index);
        Array.Copy(_sinks, index + 1, shrunk, index, shrunk.Length - index);
        _sinks = shrunk;
        return true;
    }

    /// <summary>The bracketed tag of a log line, "[Owner.Operation]", the operation being the caller's own name.</summary>
    public static string Tag(string owner, [System.Runtime.CompilerServices.CallerMemberName] string operation = "") => $"[{owner}.{operation}]";

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(level, message);
        }
    }

    public void Flush()
    {
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Flush();
        }
    }
}
