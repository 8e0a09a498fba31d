using System.Diagnostics;

namespace Fusewick.Desktop.Tests.Reliability;

/// <summary>
/// One run of the real game process without a window (Fusewick --headless), its standard output
/// collected line by line as it comes, so a test can wait for a line and then kill the process.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private readonly Func<string, bool>? _stopAt;
    private readonly ManualResetEventSlim _stopLineSeen = new();

    private HeadlessGame(string? dataDir, IEnumerable<string> extraArgs, Func<string, bool>? stopAt, IReadOnlyDictionary<string, string?>? environment = null)
    {
        _stopAt = stopAt;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fusewick.dll"));
        start.ArgumentList.Add("--headless");
        if (dataDir is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
        }
        foreach (var arg in extraArgs) start.ArgumentList.Add(arg);
        // Without a window there is nothing to show: it must run with no display at all.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game; <paramref name="stopAt"/> marks the line <see cref="WaitForStopLine"/> waits for.</summary>
    public static HeadlessGame Start(string dataDir, IEnumerable<string> extraArgs, Func<string, bool>? stopAt = null)
        => new(dataDir, extraArgs, stopAt);

    /// <summary>Starts the game without --data-dir, in the environment given (a null value removes a variable).</summary>
    public static HeadlessGame StartWithEnvironment(IEnumerable<string> extraArgs, IReadOnlyDictionary<string, string?> environment)
        => new(null, extraArgs, null, environment);

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Every line written so far (after <see cref="KillAndWait"/> or <see cref="WaitForExit"/>: all of them).</summary>
    public List<string> Lines
    {
        get { lock (_gate) return new List<string>(_lines); }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>Waits until the stop line has been written or the process ended; false on time-out.</summary>
    public bool WaitForStopLine(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (_stopLineSeen.Wait(50)) return true;
            if (_process.HasExited) return true;
        }
        return false;
    }

    /// <summary>Kills the process at once (no clean shutdown) and waits until its output is drained.</summary>
    public void KillAndWait()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    private void Take(string? line)
    {
        if (line is null) return;
        lock (_gate) _lines.Add(line);
        if (_stopAt is not null && _stopAt(line)) _stopLineSeen.Set();
    }

    public void Dispose()
    {
        if (!_process.HasExited) KillAndWait();
        _process.Dispose();
        _stopLineSeen.Dispose();
    }
}
