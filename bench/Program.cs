using Fusewick.Bench;
using Fusewick.Platform.Content;

// Measures the real game on this machine and checks each figure against its budget.
// `--headless` leaves out the runs in a window.
var rows = new List<Budget>();
var content = ContentLocator.RequireShipped();
bool window = !args.Contains("--headless");
// `--stress` measures only the guard stress scenes, to iterate on the cones.
if (args.Contains("--stress"))
{
    rows.AddRange(GuardStress.Measure(content));
    Budget.Print(rows);
    return rows.All(r => r.Met) ? 0 : 1;
}

// First, while nothing has run in this process yet: the cold load a player's first level pays.
rows.AddRange(SceneLoads.MeasureCold(content));
rows.AddRange(LevelPlay.Measure(content));
rows.AddRange(SceneLoads.MeasureWarm(content));
rows.AddRange(GuardStress.Measure(content));
if (window) rows.AddRange(WindowRuns.Measure(content, SceneLoads.HeaviestPath(content)));

Budget.Print(rows);
return rows.All(r => r.Met) ? 0 : 1;
