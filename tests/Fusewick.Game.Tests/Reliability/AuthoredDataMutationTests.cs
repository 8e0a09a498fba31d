using System.Text.RegularExpressions;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;
using Xunit.Abstractions;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>
/// Every shipped scene of the build and every template, broken in many ways one at a time and
/// opened the way the game opens it (boot scene, then the level that uses the file), then played
/// for a few seconds: nothing may escape the engine or hang, a refused file is reported with its
/// file, object and field, the game falls back to a level that loads or to the error screen, and
/// a fault the game meets while playing is logged once, not every frame.
/// </summary>
public abstract partial class AuthoredDataMutationTests(ContentCopy content, ITestOutputHelper output)
{
    private const float FrameTime = 1f / 30f;
    private static readonly TimeSpan CaseTimeLimit = TimeSpan.FromSeconds(60);
    // The files are shared out over this many test classes, each with its own copy of the content, so they run side by side.
    private const int Shares = 3;

    /// <summary>Every third file of the list, starting at <paramref name="share"/>.</summary>
    protected static TheoryData<string> FilesOfShare(int share)
    {
        var data = new TheoryData<string>();
        var files = ContentCopy.SceneFiles();
        for (int i = share; i < files.Count; i += Shares) data.Add(files[i]);
        return data;
    }

    protected void BreakAndPlay(string file)
    {
        var kinds = Enum.GetValues<MutationKind>();
        int fileIndex = ContentCopy.SceneFiles().ToList().IndexOf(file);
        // The short run breaks each file one way, the kinds taking turns over the files; the full run every way, at several places.
        var chosen = ReliabilityRun.Full ? kinds : [kinds[fileIndex % kinds.Length]];
        var random = new Random(1000 + fileIndex);
        var original = File.ReadAllText(Path.Combine(content.Source, file));
        var mutations = SceneMutator.Mutate(original, chosen, ReliabilityRun.Pick(quick: 1, full: 5), random);
        int level = LevelThatOpens(file);
        if (level == 0)
        {
            output.WriteLine($"{file}: no scene of the build uses it; not tried");
            return;
        }

        var failures = new List<string>();
        int rejected = 0;
        foreach (var mutation in mutations)
        {
            string? problem = null;
            bool refused = false;
            content.With(file, mutation.Text, () =>
            {
                var worker = new Thread(() => problem = Play(file, level, mutation, out refused)) { IsBackground = true };
                worker.Start();
                if (!worker.Join(CaseTimeLimit)) problem = $"did not finish in {CaseTimeLimit.TotalSeconds} s (a hang)";
            });
            if (refused) rejected++;
            if (problem is not null) failures.Add($"{file} {mutation}: {problem}");
            if (problem is not null && problem.Contains("a hang")) break;
        }
        output.WriteLine($"{file}: {mutations.Count} mutations tried, {rejected} refused by the loader, {mutations.Count - rejected} loaded and played");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>Opens the game on the broken copy and plays; returns what went wrong, or null.</summary>
    private string? Play(string file, int level, Mutation mutation, out bool refused)
    {
        refused = false;
        var prefs = new MemoryPreferenceBackend();
        var data = new PreferenceData();
        data.SetInt(GameManager.LevelNumString, level);
        prefs.TrySave(data, out _);
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = content.Root,
            FrameTime = FrameTime,
            Preferences = prefs,
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.Engine.Screen.Width = 540;
        sim.Engine.Screen.Height = 960;
        // As the hosts do: the fallback listens before the first scene is asked for.
        var fallback = LevelFallback.Of(sim.Engine);
        sim.Engine.Scenes.LoadScene(0);
        sim.Step(3);
        sim.Hold();
        sim.StepSeconds(1.5f);
        int settled = sim.Log.CountLevel(LogLevel.Error);
        sim.StepSeconds(1.5f);
        var errors = sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

        var shown = ContentPath(file);
        refused = errors.Any(e => e.Contains("was not loaded", StringComparison.Ordinal)) && errors.Any(e => e.StartsWith(shown, StringComparison.Ordinal));
        var scene = sim.Engine.Scenes.ActiveScene;
        if (mutation.MustBeRejected && !refused) return $"was not refused; errors: {Summary(errors)}";
        if (mutation.MustBeLocated && !errors.Any(e => e.StartsWith(shown, StringComparison.Ordinal) && Names(e, mutation)))
            return $"no error names {shown}, object '{mutation.ObjectId}' and {mutation.Field}; errors: {Summary(errors)}";
        if (refused)
        {
            bool fellBack = scene.Name == LevelFallback.ErrorSceneName
                ? fallback.ShowedErrorScreen
                : scene.BuildIndex >= 1 && sim.Find<GameManager>() is not null;
            if (!fellBack) return $"refused, but the game did not fall back (active scene '{scene.Name}'); errors: {Summary(errors)}";
            if (!errors.Any(e => e.StartsWith("[LevelFallback]", StringComparison.Ordinal))) return "refused, but no fallback was logged";
        }
        else if (scene.BuildIndex < 1)
        {
            return $"loaded, but no level is being played (active scene '{scene.Name}'); errors: {Summary(errors)}";
        }
        int late = errors.Count - settled;
        if (late > 0) return $"{late} errors in the last 1.5 s of play (one error per fault, not one per frame): {Summary(errors.Skip(settled).ToList())}";
        if (errors.Count > 200) return $"{errors.Count} errors logged: {Summary(errors.Distinct().ToList())}";
        return null;
    }

    /// <summary>The level number whose scene opens the file: the boot scene and level 1 for the boot file, else the first build scene that uses it.</summary>
    private int LevelThatOpens(string file)
    {
        var build = ContentCopy.SceneFiles().Where(f => f.StartsWith("scenes/", StringComparison.Ordinal)).ToList();
        if (file == build[0]) return 1;
        int index = build.IndexOf(file);
        if (index > 0) return index;
        var name = Path.GetFileNameWithoutExtension(file);
        for (int i = 1; i < build.Count; i++)
            if (Uses(build[i], name, new HashSet<string>())) return i;
        return 0;
    }

    private bool Uses(string relative, string template, HashSet<string> seen)
    {
        if (!seen.Add(relative)) return false;
        var path = Path.Combine(content.Source, relative);
        if (!File.Exists(path)) return false;
        var text = File.ReadAllText(path);
        foreach (Match m in References().Matches(text))
        {
            var kind = m.Groups[1].Value;
            var name = m.Groups[2].Value;
            if (kind == "template" && name == template) return true;
            if (Uses(kind == "template" ? $"templates/{name}.json" : $"assets/{name}.json", template, seen)) return true;
        }
        return false;
    }

    [GeneratedRegex("\"(template|asset)\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex References();

    private static bool Names(string error, Mutation mutation)
        => error.Contains(mutation.Field!, StringComparison.Ordinal)
            && (error.Contains($"object '{mutation.ObjectId}'", StringComparison.Ordinal)
                || (mutation.OtherObjectId is { } other && error.Contains($"object '{other}'", StringComparison.Ordinal)));

    private static string ContentPath(string relative) => "content/" + relative;

    private static string Summary(List<string> errors)
        => errors.Count == 0 ? "none" : string.Join(" | ", errors.Take(6).Select(e => e.Length > 400 ? e[..400] + "..." : e)) + (errors.Count > 6 ? $" (+{errors.Count - 6} more)" : "");
}

public sealed class AuthoredDataMutationTestsFirstShare(ContentCopy content, ITestOutputHelper output) : AuthoredDataMutationTests(content, output), IClassFixture<ContentCopy>
{
    public static TheoryData<string> Files() => FilesOfShare(0);

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryBrokenFileIsReportedWhereItIsBrokenAndTheGameCarriesOn(string file) => BreakAndPlay(file);
}

public sealed class AuthoredDataMutationTestsSecondShare(ContentCopy content, ITestOutputHelper output) : AuthoredDataMutationTests(content, output), IClassFixture<ContentCopy>
{
    public static TheoryData<string> Files() => FilesOfShare(1);

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryBrokenFileIsReportedWhereItIsBrokenAndTheGameCarriesOn(string file) => BreakAndPlay(file);
}

public sealed class AuthoredDataMutationTestsThirdShare(ContentCopy content, ITestOutputHelper output) : AuthoredDataMutationTests(content, output), IClassFixture<ContentCopy>
{
    public static TheoryData<string> Files() => FilesOfShare(2);

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryBrokenFileIsReportedWhereItIsBrokenAndTheGameCarriesOn(string file) => BreakAndPlay(file);
}
