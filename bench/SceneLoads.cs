using System.Diagnostics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Bench;

/// <summary>Load time of the level scenes: the first of a run (cold, the code not yet compiled) and later ones.</summary>
internal static class SceneLoads
{
    private const int WarmRepeats = 5;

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
        using var sim = Start(content);
        return Path.Combine(content, Heaviest(sim));
    }

    /// <summary>
    /// The heaviest level loaded first thing in the process, as a player's first level is. The
    /// budget is the packaged game's (<see cref="PackagedColdLoads"/>); this build's figure, run as
    /// developers run it, is shown beside it.
    /// </summary>
    public static IEnumerable<Budget> MeasureCold(string content, string build = "development build", double limit = double.PositiveInfinity)
    {
        using var compiled = JitWatch.StartIfAsked();
        var watch = Stopwatch.StartNew();
        using var sim = Start(content);
        double engine = watch.Elapsed.TotalMilliseconds;
        var scene = Heaviest(sim);
        // What the load spent compiling and collecting, to tell the code's own cost from the runtime's.
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long jittedBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int collectionsBefore = GC.CollectionCount(0), fullBefore = GC.CollectionCount(2);
        long allocatedBefore = GC.GetTotalAllocatedBytes(), ownBefore = GC.GetAllocatedBytesForCurrentThread();
        var pausedBefore = GC.GetTotalPauseDuration();
        compiled?.Record();
        watch.Restart();
        sim.Load(scene);
        double load = watch.Elapsed.TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jittedBefore;
        int collections = GC.CollectionCount(0) - collectionsBefore, full = GC.CollectionCount(2) - fullBefore;
        double allocated = (GC.GetTotalAllocatedBytes() - allocatedBefore) / (1024.0 * 1024.0);
        double own = (GC.GetAllocatedBytesForCurrentThread() - ownBefore) / (1024.0 * 1024.0);
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        // Printed once every figure is read: printing compiles code of its own.
        compiled?.Print();
        yield return new Budget($"Scene load, cold ({Path.GetFileName(scene)}, {build})", load, "ms", limit,
            Note: $"first load of the process; the engine took {engine:0} ms to make before it; {jitted} methods compiled in {jit.TotalMilliseconds:0} ms, {collections} collections ({full} full, {paused:0} ms paused), {allocated:0} MB allocated by all threads ({own:0} MB by the load's)");
    }

    /// <summary>Each level's load once the loader has run: the median of a few.</summary>
    public static IEnumerable<Budget> MeasureWarm(string content)
    {
        using var sim = Start(content);
        var list = sim.Engine.Content.BuildList;
        sim.Load(list[^1]);
        var times = new double[WarmRepeats];
        for (int i = 1; i < list.Count; i++)
        {
            int collectionsBefore = GC.CollectionCount(0);
            var pausedBefore = GC.GetTotalPauseDuration();
            for (int r = 0; r < WarmRepeats; r++)
            {
                var watch = Stopwatch.StartNew();
                sim.Load(list[i]);
                times[r] = watch.Elapsed.TotalMilliseconds;
            }
            double collections = (GC.CollectionCount(0) - collectionsBefore) / (double)WarmRepeats;
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / WarmRepeats;
            Array.Sort(times);
            yield return new Budget($"Scene load, warm ({Path.GetFileName(list[i])})", times[WarmRepeats / 2], "ms", 20,
                Note: $"median of {WarmRepeats}; {collections:0.#} collections and {paused:0.0} ms of them a load");
        }
    }

    private static SimulationHost Start(string content)
        => SimulationHost.Start(new SimulationOptions { ContentRoot = content, Assemblies = [typeof(GameManager).Assembly] });
}
