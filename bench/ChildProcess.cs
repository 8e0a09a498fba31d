using System.Diagnostics;

namespace Fusewick.Bench;

/// <summary>A program the benchmark starts and waits for: the game in its window, a packaged copy, the SDK.</summary>
internal static class ChildProcess
{
    /// <summary>How a run ended: its exit code (null when it could not start or ran out of time), what it wrote, and why it failed.</summary>
    public readonly record struct Outcome(int? ExitCode, string Output, string? Failure)
    {
        public bool Succeeded => ExitCode == 0;
    }

    public static Outcome Run(string fileName, IEnumerable<string> args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return new Outcome(null, "", $"{fileName} could not be started");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                return new Outcome(null, "", $"{fileName} took over {timeout.TotalSeconds:0} s");
            }
            return new Outcome(process.ExitCode, output.Result + errors.Result, process.ExitCode == 0 ? null : $"{fileName} failed ({process.ExitCode})");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return new Outcome(null, "", $"{fileName} could not be started: {ex.Message}");
        }
    }
}
