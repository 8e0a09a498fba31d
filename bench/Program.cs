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

Budget.Print(rows);
return rows.All(r => r.Met) ? 0 : 1;

/// <summary>Frame cost and allocation while playing the heaviest level.</summary>
internal static class LevelPlay
{
    public static IEnumerable<Budget> Measure(string content)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, FrameTime = 1f / 60f, Assemblies = [typeof(GameManager).Assembly] });
        var heaviest = SceneLoads.Heaviest(sim);
        sim.Load(heaviest);
        sim.Hold();
        sim.Step(240); // warm up: transition, first steps, JIT
        const int frames = 2000;
        var times = new double[frames];
        var watch = new Stopwatch();
        // BENCH_TRACE=1 names the frames that allocate, to hunt a regression down.
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long lastAllocated = allocatedBefore;
        for (int i = 0; i < frames; i++)
        {
            // Walk in bursts so the runner stops and starts like a player would.
            if (i % 180 == 0) sim.Input.Hold();
            if (i % 180 == 150) sim.Input.Release();
            watch.Restart();
            sim.Engine.Frame(1f / 60f);
            sim.Engine.PostRender();
            times[i] = watch.Elapsed.TotalMicroseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (trace && now != lastAllocated) Console.WriteLine($"frame {i}: {now - lastAllocated} B");
            lastAllocated = trace ? GC.GetAllocatedBytesForCurrentThread() : now;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        var level = Path.GetFileName(heaviest);
        yield return new Budget($"Sim frame median ({level})", times[frames / 2], "us", 500);
        yield return new Budget($"Sim frame p99 ({level})", times[(int)(frames * 0.99)], "us", 1000);
        yield return new Budget("Allocated per frame (steady play)", (double)allocated / frames, "B", 0);
    }
}

/// <summary>Load time of each level scene.</summary>
internal static class SceneLoads
{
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
