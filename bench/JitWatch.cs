using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Fusewick.Bench;

/// <summary>
/// `BENCH_JIT=1`: the methods the JIT compiled during the cold load, a count for each thread and
/// the list for the load's own thread, to tell what a warm-up or a precompiled image could still
/// take off the first load. Listening slows the load itself, so its figure is not comparable then.
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(long Thread, string Method)> _compiled = new();
    private volatile bool _recording;

    public static JitWatch? StartIfAsked() => Environment.GetEnvironmentVariable("BENCH_JIT") == "1" ? new JitWatch() : null;

    public void Record() => _recording = true;

    /// <summary>Prints what was compiled since <see cref="Record"/>; the load ran on the process's main thread.</summary>
    public void Print()
    {
        _recording = false;
        // On Linux the main thread's system id is the process id; elsewhere only the counts are told apart.
        long main = OperatingSystem.IsLinux() ? Environment.ProcessId : -1;
        foreach (var thread in _compiled.GroupBy(c => c.Thread).OrderByDescending(g => g.Count()))
        {
            bool load = thread.Key == main;
            Console.WriteLine($"JIT: {thread.Count()} methods on thread {thread.Key}{(load ? " (the load's)" : "")}");
            if (load) foreach (var (_, method) in thread) Console.WriteLine($"  {method}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName != "MethodJittingStarted_V1" || e.Payload is not { } payload || e.PayloadNames is not { } names) return;
        int ns = names.IndexOf("MethodNamespace"), name = names.IndexOf("MethodName");
        if (ns < 0 || name < 0) return;
        _compiled.Enqueue((e.OSThreadId, $"{payload[ns]}::{payload[name]}"));
    }
}
