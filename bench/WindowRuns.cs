using System.Text.Json;

namespace Fusewick.Bench;

/// <summary>
/// The real game in its real window (under a virtual screen when there is no display): time from
/// process start to the first level frame, drawn frames per second on the heaviest level with the
/// pilot playing, and what the drawing allocates per frame; each the median of three runs, as the
/// machine's load comes and goes.
/// </summary>
internal static class WindowRuns
{
    private const double RunSeconds = 10;

    private const int Repeats = 3;

    public static IEnumerable<Budget> Measure(string content, string heaviestScene)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Fusewick.dll");
        var work = Directory.CreateTempSubdirectory("fusewick-bench-");
        try
        {
            // A first start on a fresh data folder each time, as a new player would have it: boot, then level 1.
            var starts = Runs(dll, work.FullName, "start", ["--size", "540x960"], 6);
            yield return starts.Count == 0
                ? Missing("Start to first level frame", "ms")
                : new Budget("Start to first level frame", Median(starts, "startToFirstLevelFrameMs"), "ms", 600, Note: $"median of {starts.Count}");

            foreach (var (size, fps) in new[] { ("540x960", 200.0), ("1080x1920", 120.0) })
            {
                var runs = Runs(dll, work.FullName, size, ["--size", size, "--scene", heaviestScene, "--autoplay"], RunSeconds);
                if (runs.Count == 0)
                {
                    yield return Missing($"Window fps at {size}", "fps");
                    continue;
                }
                string sound = runs.All(r => r.TryGetProperty("sound", out var s) && s.GetDouble() > 0) ? "" : ", without sound";
                var note = $"median of {runs.Count}; draw {Median(runs, "drawMsPerFrame"):0.0} ms, sim {Median(runs, "simulationMsPerFrame"):0.00} ms a frame";
                yield return new Budget($"Window fps at {size} ({Path.GetFileName(heaviestScene)}{sound})", Median(runs, "framesPerSecond"), "fps", fps, AtMost: false, Note: note);
                if (size == "540x960")
                {
                    yield return new Budget("Allocated per drawn frame (renderer)", runs.Max(r => r.GetProperty("drawBytesPerFrame").GetDouble()), "B", 0, Note: "most of the runs");
                    yield return new Budget("Allocated per frame (simulation, window)", runs.Max(r => r.GetProperty("simulationBytesPerFrame").GetDouble()), "B", 0, Note: "most of the runs");
                }
            }
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The reports of the runs that finished, each on a data folder of its own.</summary>
    private static List<JsonElement> Runs(string dll, string work, string name, string[] extra, double seconds)
    {
        var reports = new List<JsonElement>();
        for (int i = 0; i < Repeats; i++)
            if (Run(dll, work, $"{name}-{i}", extra, seconds) is { } report) reports.Add(report);
        return reports;
    }

    private static double Median(List<JsonElement> runs, string figure)
    {
        var values = runs.Select(r => r.GetProperty(figure).GetDouble()).Order().ToArray();
        return values[values.Length / 2];
    }

    private static Budget Missing(string name, string unit) => new(name, double.NaN, unit, 0, Note: "the game could not be run in a window here");

    private static JsonElement? Run(string dll, string work, string name, string[] extra, double seconds)
    {
        var dataDir = Path.Combine(work, name);
        var reportPath = Path.Combine(work, name + ".json");
        var args = new List<string>();
        string fileName = "dotnet";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            fileName = "xvfb-run";
            // Tall enough for a 1080x1920 window.
            args.AddRange(["-a", "-s", "-screen 0 1280x2048x24", "dotnet"]);
        }
        args.Add(dll);
        args.AddRange(["--data-dir", dataDir, "--measure", reportPath, "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        args.AddRange(extra);
        var run = ChildProcess.Run(fileName, args, TimeSpan.FromSeconds(seconds + 60));
        if (run.ExitCode is null)
        {
            Console.Error.WriteLine($"The {name} run: {run.Failure}");
            return null;
        }
        if (!run.Succeeded || !File.Exists(reportPath))
        {
            Console.Error.WriteLine($"The {name} run failed ({run.ExitCode}): {run.Output}");
            return null;
        }
        return JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone();
    }
}
