using System.Diagnostics;
using Fusewick.Bench;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

// Measures the real game headless on this machine and checks each figure against its budget.
var rows = new List<Budget>();
var content = ContentLocator.RequireShipped();

rows.AddRange(LevelPlay.Measure(content));
rows.AddRange(SceneLoads.Measure(content));
rows.AddRange(GuardStress.Measure(content));
rows.AddRange(WindowRuns.Measure(content, SceneLoads.HeaviestPath(content)));

Budget.Print(rows);
return rows.All(r => r.Met) ? 0 : 1;

/// <summary>Load time of each level scene.</summary>
internal static class SceneLoads
{
    /// <summary>The level scene with the most in it (the largest file of the build after the boot scene).</summary>
    public static string Heaviest(SimulationHost sim)
    {
        string best = sim.Engine.Content.BuildList[^1];
        long size = -1;
        foreach (var scene in sim.Engine.Content.BuildList.Skip(1))
        {
            long length = new FileInfo(Path.Combine(sim.Engine.Content.Root, scene)).Length;
            if (length > size) { size = length; best = scene; }
        }
        return best;
    }

    public static string HeaviestPath(string content)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, Assemblies = [typeof(GameManager).Assembly] });
        return Path.Combine(content, Heaviest(sim));
    }

    public static IEnumerable<Budget> Measure(string content)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, Assemblies = [typeof(GameManager).Assembly] });
        var list = sim.Engine.Content.BuildList;
        // Warm the loader once so the first figure is not the JIT's.
        sim.Load(list[^1]);
        for (int i = 1; i < list.Count; i++)
        {
            var watch = Stopwatch.StartNew();
            sim.Load(list[i]);
            yield return new Budget($"Scene load {Path.GetFileName(list[i])}", watch.Elapsed.TotalMilliseconds, "ms", 50);
        }
    }
}

/// <summary>A hundred guards with 90-degree cones at one ray per degree, sweeping past walls.</summary>
internal static class GuardStress
{
    public static IEnumerable<Budget> Measure(string content)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, FrameTime = 1f / 60f, Assemblies = [typeof(GameManager).Assembly] });
        sim.LoadText(Scene(), "guard-stress");
        sim.Step(120);
        const int frames = 600;
        var times = new double[frames];
        var watch = new Stopwatch();
        long rays = FieldOfView.RaysCast;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            sim.Engine.Frame(1f / 60f);
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        double seconds = total.Elapsed.TotalSeconds;
        rays = FieldOfView.RaysCast - rays;
        Array.Sort(times);
        yield return new Budget("Stress: 100 guards, frame median", times[frames / 2], "us", 5000);
        yield return new Budget("Stress: rays cast per second", rays / seconds, "/s", 0, AtMost: false, Note: $"{rays / frames} rays a frame");
    }

    private static string Scene()
    {
        var objects = new List<string>
        {
            """{ "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [120, 1, 120], "components": [ { "type": "BoxCollider" } ] }""",
        };
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
            {
                float px = (x - 4.5f) * 10f, pz = (z - 4.5f) * 10f;
                objects.Add($$"""{ "id": "g{{x}}_{{z}}", "template": "Guard", "position": [{{px}}, 1.2, {{pz}}], "rotation": [0, {{(x * 37 + z * 53) % 360}}, 0], "overrides": [ { "type": "EnemyController", "_maxAngle": 60, "_duration": {{3 + (x + z) % 4}} }, { "object": "Cone", "type": "FieldOfView", "viewRadius": 8, "viewAngle": 90, "meshResolution": 1, "edgeResolveIterations": 4 } ] }""");
                objects.Add($$"""{ "id": "w{{x}}_{{z}}", "name": "Wall", "layer": "Obstacles", "position": [{{px + 3}}, 0.9, {{pz + 2}}], "scale": [3, 1.8, 0.4], "components": [ { "type": "BoxCollider" } ] }""");
            }
        return "{ \"objects\": [" + string.Join(",\n", objects) + "] }";
    }
}
