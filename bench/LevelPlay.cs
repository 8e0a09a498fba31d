using System.Diagnostics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Bench;

/// <summary>
/// The heaviest level played by the pilot: frame cost and allocation while the runner walks past
/// the sweeping guards, what the end sequence costs once, and how fast a whole level plays headless.
/// </summary>
internal static class LevelPlay
{
    private const float FrameTime = 1f / 60f;
    private const int WalkingFramesWanted = 1500;
    private const double WarmUpSeconds = 2;
    // BENCH_FRAMES=FILE writes every walking frame's number in its pass and its cost.
    private static readonly StreamWriter? Dump = Environment.GetEnvironmentVariable("BENCH_FRAMES") is { Length: > 0 } f ? new StreamWriter(f) : null;

    public static IEnumerable<Budget> Measure(string content)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, FrameTime = FrameTime, Assemblies = [typeof(GameManager).Assembly] });
        var heaviest = SceneLoads.Heaviest(sim);
        var pilot = new AutoplayPilot();
        pilot.Attach(sim.Engine);
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";

        // Whole passes through the level, end sequence included, for at least two seconds warm
        // everything that is made once: the compiler's tiers, the engine's lists, generated
        // textures, the pools' first activations.
        var warm = Stopwatch.StartNew();
        do
        {
            sim.Load(heaviest);
            PlayLevel(sim, pilot, null);
        }
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds);

        var walking = new List<double>(4096);
        long walkingBytes = 0;
        long endBytes = 0;
        int passes = 0;
        double levelGameSeconds = 0, levelWallSeconds = 0;
        while (walking.Count < WalkingFramesWanted && passes < 6)
        {
            sim.Load(heaviest);
            var pass = new PassFigures(walking, trace);
            var wall = Stopwatch.StartNew();
            int frames = PlayLevel(sim, pilot, pass);
            levelWallSeconds += wall.Elapsed.TotalSeconds;
            levelGameSeconds += frames * FrameTime;
            walkingBytes += pass.WalkingBytes;
            endBytes += pass.EndBytes;
            passes++;
        }

        Dump?.Flush();
        var times = walking.ToArray();
        Array.Sort(times);
        var level = Path.GetFileName(heaviest);
        yield return new Budget($"Sim frame median ({level}, walking)", times[times.Length / 2], "us", 150);
        yield return new Budget($"Sim frame p99 ({level}, walking)", times[(int)(times.Length * 0.99)], "us", 400);
        yield return new Budget("Allocated per frame (steady play)", (double)walkingBytes / times.Length, "B", 0, Note: $"{times.Length} frames");
        yield return new Budget("Allocated by the end sequence", (double)endBytes / passes / 1024, "KB", double.PositiveInfinity, Note: "once a level: fire, blast, win screen");
        yield return new Budget("Headless play speed (whole level)", levelGameSeconds / levelWallSeconds, "x", 10, AtMost: false, Note: "game seconds per wall second");
    }

    /// <summary>Plays the loaded level until the pilot wins it; returns the frames it took.</summary>
    private static int PlayLevel(SimulationHost sim, AutoplayPilot pilot, PassFigures? figures)
    {
        int won = pilot.LevelsWon;
        var watch = new Stopwatch();
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            pilot.Think();
            if (pilot.WantsHold) sim.Input.Hold(); else sim.Input.Release();
            bool walking = Walking();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            sim.Engine.Frame(FrameTime);
            sim.Engine.PostRender();
            double micros = watch.Elapsed.TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame the runner reaches the end starts the end sequence; it is not steady play.
            walking &= Walking();
            if (pilot.LevelsWon != won || pilot.Done)
            {
                // Collecting the reward opens the next level: that frame is a scene load, not play.
                return frame + 1;
            }
            figures?.Add(frame, walking, micros, bytes);
        }
        throw new InvalidOperationException("The pilot did not win the heaviest level within five minutes of game time.");
    }

    /// <summary>Steady play: the game is on and the runner is still on the path (it leaves at the end).</summary>
    private static bool Walking() => GameManager.Instance is { IsGameActive: true } && ActorController.Instance is { IsActiveAndEnabled: true };

    private sealed class PassFigures(List<double> walking, bool trace)
    {
        public long WalkingBytes;
        public long EndBytes;

        public void Add(int frame, bool isWalking, double micros, long bytes)
        {
            if (isWalking)
            {
                walking.Add(micros);
                WalkingBytes += bytes;
                Dump?.WriteLine($"{frame} {micros:F1}");
            }
            else EndBytes += bytes;
            // BENCH_TRACE=1 names the frames that allocate, to hunt a regression down.
            if (trace && bytes != 0) Console.WriteLine($"frame {frame} ({(isWalking ? "walking" : "not walking")}): {bytes} B");
        }
    }
}
