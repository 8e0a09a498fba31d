using System.Reflection;

namespace Fusewick.Platform.Diagnostics;

/// <summary>
/// Logs exceptions thrown by game code into the engine (callbacks, systems, the input source)
/// once per fault: the same exception, with the same message, thrown from the same method by
/// the same kind of object is logged the first time and only counted after that. So a broken
/// Update does not write an error sixty times a second, and a broken template does not write
/// one for each of its hundred clones.
/// </summary>
public sealed class FaultLog
{
    // A long session with many distinct faults starts over rather than growing for ever.
    private const int MaxRemembered = 4096;

    private readonly Log _log;
    private readonly HashSet<(Type? Source, Type Type, MethodBase? Site, string Message)> _seen = new();

    public FaultLog(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Faults logged so far.</summary>
    public int Reported { get; private set; }

    /// <summary>Faults thrown again after they were logged, and so not logged again.</summary>
    public int Repeats { get; private set; }

    /// <summary>Logs "source: exception" unless an object of the same kind already threw this fault.</summary>
    public void Report(object? source, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var key = (source?.GetType(), exception.GetType(), exception.TargetSite, exception.Message);
        if (!_seen.Add(key))
        {
            Repeats++;
            return;
        }
        if (_seen.Count > MaxRemembered)
        {
            _seen.Clear();
            _seen.Add(key);
        }
        Reported++;
        _log.Error($"{source}: {exception}");
    }
}
