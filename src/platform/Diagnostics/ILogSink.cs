namespace Fusewick.Platform.Diagnostics;

/// <summary>Receives every message written to a <see cref="Log"/> it is attached to.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    void Flush()
    {
    }
}
