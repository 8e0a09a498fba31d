using Fusewick.Bench;
using Fusewick.Platform.Content;

// Measures the real game on this machine and checks each figure against its budget.
// `--headless` leaves out the runs in a window.
var rows = new List<Budget>();
var content = ContentLocator.RequireShipped();
// Wall-clock figures mean little without the machine's load beside them.
string loadAtStart = Machine.Load();
bool window = !args.Contains("--headless");
// `--stress [GUARDS]` measures only the guard stress scenes (or only the one of that size), to
// iterate on the cones.
int stress = Array.IndexOf(args, "--stress");
if (stress >= 0)
{
    if (stress + 1 < args.Length && int.TryParse(args[stress + 1], out int only)) GuardStress.Only = only;
    rows.AddRange(GuardStress.Measure(content));
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}

// `--play` measures only the heaviest level's play, to iterate on the walking frame.
if (args.Contains("--play"))
{
    rows.AddRange(LevelPlay.Measure(content));
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}

// First, while nothing has run in this process yet: the cold load of a first level, in this
// build; then in fresh starts of the build as packaged for players, which carries the budget.
// `--in-process` measures only this process's (a packaged copy is started so, and `--report
// FILE` hands its figure back).
bool inProcess = args.Contains("--in-process");
int report = Array.IndexOf(args, "--report");
var cold = SceneLoads.MeasureCold(content, inProcess ? "this copy" : "development build", inProcess ? 80 : double.PositiveInfinity).ToList();
if (report >= 0 && report + 1 < args.Length) PackagedColdLoads.Report(cold[0], args[report + 1]);
rows.AddRange(cold);
if (inProcess)
{
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}
rows.AddRange(PackagedColdLoads.Measure());
// `--cold` measures only those.
if (args.Contains("--cold"))
{
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}
// `--warm` measures only the later loads.
if (args.Contains("--warm"))
{
    rows.AddRange(SceneLoads.MeasureWarm(content));
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}
rows.AddRange(LevelPlay.Measure(content));
rows.AddRange(SceneLoads.MeasureWarm(content));
rows.AddRange(GuardStress.Measure(content));
if (window) rows.AddRange(WindowRuns.Measure(content, SceneLoads.HeaviestPath(content)));

Console.WriteLine($"{Environment.ProcessorCount} processors; load average {loadAtStart} at the start, {Machine.Load()} at the end");
Budget.Print(rows);
return rows.All(r => r.Met) ? 0 : 1;

/// <summary>What else the machine was doing while the figures were taken.</summary>
internal static class Machine
{
    /// <summary>The one-, five- and fifteen-minute load averages (Linux), or "unknown".</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} / {parts[1]} / {parts[2]}" : "unknown";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
