using System.Runtime.InteropServices;
using System.Text.Json;

namespace Fusewick.Bench;

/// <summary>
/// The cold load a player pays: this benchmark published the way tools/package.sh publishes the
/// game (self-contained, trimmed, game and framework precompiled into one image, the
/// FusewickRelease settings of Directory.Build.props), then started afresh a few times, each
/// start loading the heaviest level first thing, as the in-process cold load does.
/// </summary>
internal static class PackagedColdLoads
{
    private const int Runs = 3;

    public static IEnumerable<Budget> Measure()
    {
        const string name = "Scene load, cold (as packaged)";
        var project = FindProject();
        if (project is null)
        {
            yield return new Budget(name, double.NaN, "ms", 80, Note: "the benchmark's project was not found beside it, so no packaged copy could be built");
            yield break;
        }
        string rid = RuntimeInformation.RuntimeIdentifier;
        string output = Path.Combine(Path.GetDirectoryName(project)!, "obj", "packaged", rid);
        if (Publish(project, rid, output) is { } failure)
        {
            yield return new Budget(name, double.NaN, "ms", 80, Note: failure);
            yield break;
        }
        var program = Path.Combine(output, OperatingSystem.IsWindows() ? "Fusewick.Bench.exe" : "Fusewick.Bench");
        var loads = new List<(double Ms, string Scene, string Note)>();
        string? problem = null;
        for (int i = 0; i < Runs; i++)
        {
            if (RunOnce(program) is { } load) loads.Add(load);
            else problem ??= "a packaged run failed";
        }
        if (loads.Count == 0)
        {
            yield return new Budget(name, double.NaN, "ms", 80, Note: problem ?? "no packaged run finished");
            yield break;
        }
        var median = loads.OrderBy(l => l.Ms).ElementAt(loads.Count / 2);
        yield return new Budget($"Scene load, cold ({median.Scene}, as packaged)", median.Ms, "ms", 80,
            Note: $"median of {loads.Count} fresh starts of a self-contained build precompiled with the framework, as tools/package.sh makes the game; that run: {median.Note}");
    }

    /// <summary>The in-process cold load of a packaged copy, written where its parent reads it.</summary>
    public static void Report(Budget cold, string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteNumber("ms", cold.Value);
        json.WriteString("name", cold.Name);
        json.WriteString("note", cold.Note);
        json.WriteEndObject();
    }

    private static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Fusewick.Bench.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Null when the copy was built; otherwise what went wrong.</summary>
    private static string? Publish(string project, string rid, string output)
    {
        var run = ChildProcess.Run("dotnet", ["publish", project, "-c", "Release", "-r", rid, "--self-contained", "true", "-o", output, "-p:FusewickRelease=true", "-nologo", "-v:q"], TimeSpan.FromMinutes(10));
        if (run.Succeeded) return null;
        if (run.ExitCode is not null) Console.Error.WriteLine($"The packaged copy did not build: {run.Output}");
        return $"the packaged copy was not built: {run.Failure}";
    }

    private static (double Ms, string Scene, string Note)? RunOnce(string program)
    {
        var report = Path.Combine(Path.GetTempPath(), $"fusewick-cold-{Environment.ProcessId}.json");
        try
        {
            File.Delete(report);
            var run = ChildProcess.Run(program, ["--cold", "--in-process", "--report", report], TimeSpan.FromMinutes(2));
            if (run.ExitCode is null || !File.Exists(report))
            {
                Console.Error.WriteLine($"The packaged run wrote no report ({run.Failure ?? run.ExitCode?.ToString()}): {run.Output}");
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            string scene = root.GetProperty("name").GetString() is { } n && n.IndexOf('(') is var open and >= 0 && n.IndexOf(',', open) is var comma and > 0
                ? n[(open + 1)..comma] : "heaviest level";
            return (root.GetProperty("ms").GetDouble(), scene, root.GetProperty("note").GetString() ?? "");
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The packaged run failed: {ex.Message}");
            return null;
        }
        finally
        {
            try { File.Delete(report); } catch (IOException) { }
        }
    }
}
