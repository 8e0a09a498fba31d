using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Bench;

/// <summary>
/// Guards on a grid, ten metres apart, with 90-degree cones at one ray per degree sweeping past a
/// wall each, and a runner standing in each one's reach, so detection's line-of-sight ray runs and
/// the runner shades the cones. Measured at several sizes to show how the cost per guard grows.
/// </summary>
internal static class GuardStress
{
    private const float FrameTime = 1f / 60f;
    private const double WarmUpSeconds = 2;
    private const double MeasureSeconds = 2;
    private const int MinFrames = 200;
    private static readonly int[] Sizes = [10, 100, 300, 1000];

    /// <summary>Only the stress scene of this many guards (for a profiler), or every size when 0.</summary>
    public static int Only { get; set; }

    public static IEnumerable<Budget> Measure(string content)
    {
        var perGuard = new double[Sizes.Length];
        var bytes = new double[Sizes.Length];
        var rows = new List<Budget>();
        if (Only > 0)
        {
            var (m, r, b) = Run(content, Only);
            rows.Add(new Budget($"Stress: {Only} guards, frame median", m, "us", double.PositiveInfinity, Note: $"{m / Only:0.00} us a guard, {r:0} rays a frame"));
            rows.Add(new Budget($"Stress: allocated per frame ({Only} guards)", b, "B", 0, Note: "every thread"));
            return rows;
        }
        for (int s = 0; s < Sizes.Length; s++)
        {
            int guards = Sizes[s];
            (double median, double raysPerFrame, bytes[s]) = Run(content, guards);
            perGuard[s] = median / guards;
            string note = $"{perGuard[s]:0.00} us a guard, {raysPerFrame:0} rays a frame";
            switch (guards)
            {
                case 100:
                    rows.Add(new Budget("Stress: 100 guards, frame median", median, "us", 600, Note: note));
                    // From the median frame, so a few slow frames on a busy machine neither help nor hide it.
                    rows.Add(new Budget("Stress: rays cast per second (median frame)", raysPerFrame / (median / 1e6) / 1e6, "M/s", 10, AtMost: false));
                    break;
                case 1000:
                    rows.Add(new Budget("Stress: 1000 guards, frame median", median, "us", 6000, Note: note));
                    break;
                default:
                    rows.Add(new Budget($"Stress: {guards} guards, frame median", median, "us", double.PositiveInfinity, Note: note));
                    break;
            }
        }
        // A few bytes a frame are easy to miss beside a level's: every size must stay at none.
        rows.Add(new Budget("Stress: allocated per frame (most of any size)", bytes.Max(), "B", 0,
            Note: "every thread; " + string.Join(", ", Sizes.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n}: {bytes[i]:0.#} B")))));
        rows.Add(new Budget("Stress: cost a guard, 1000 against 10", perGuard[^1] / perGuard[0], "x", 1.5,
            Note: string.Join(", ", Sizes.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n}: {perGuard[i]:0.00} us")))));
        return rows;
    }

    /// <summary>The median frame in microseconds, the rays cast and the bytes allocated per frame, after warming up by time.</summary>
    private static (double Median, double RaysPerFrame, double BytesPerFrame) Run(string content, int guards)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content, FrameTime = FrameTime, Assemblies = [typeof(GameManager).Assembly] });
        sim.LoadText(Scene(guards), $"guard-stress-{guards}");
        // One file may build only so many objects; the guards past those are copies of the first
        // ones (a copy keeps every authored field), placed and turned as the file would have them.
        for (int n = InFile; n < guards; n++)
        {
            var (x, z, px, pz) = Place(n, guards);
            var original = sim.Require($"g{(x + z) % 4}");
            var copy = sim.Engine.Instantiate(original, new Vector3(px, 1.2f, pz), EulerAngles.ToQuaternion(new Vector3(0, Yaw(x, z), 0)));
            copy.Name = $"g{n}";
        }
        if (ActorController.Instance is null || GameManager.Instance is null || UIContainer.Instance is null)
            throw new InvalidOperationException("The stress scene lacks the runner or the game's controller: "
                + string.Join(Environment.NewLine, sim.Log.Entries.Where(e => e.Level >= Fusewick.Platform.Diagnostics.LogLevel.Warning).Select(e => e.Message)));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmUpSeconds) sim.Engine.Frame(FrameTime);

        // Room for every frame of the run, so the list growing is not counted as the game allocating.
        var times = new List<double>(1 << 18);
        var watch = new Stopwatch();
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        long rays = FieldOfView.RaysCast;
        // Every thread's allocations count, the cone workers' included.
        long allBytes = GC.GetTotalAllocatedBytes(precise: true);
        clock.Restart();
        while (times.Count < MinFrames || clock.Elapsed.TotalSeconds < MeasureSeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            sim.Engine.Frame(FrameTime);
            double micros = watch.Elapsed.TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(micros);
            // BENCH_TRACE=1 names the frames that allocate, to hunt a regression down.
            if (trace && bytes != 0) Console.WriteLine($"stress {guards}, frame {times.Count - 1}: {bytes} B");
        }
        allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytes;
        rays = FieldOfView.RaysCast - rays;
        times.Sort();
        return (times[times.Count / 2], (double)rays / times.Count, (double)allBytes / times.Count);
    }

    /// <summary>Guards written into the scene file; a guard is some thirty objects.</summary>
    private const int InFile = 400;

    /// <summary>Column, row and place of guard n of a square-ish grid.</summary>
    private static (int X, int Z, float Px, float Pz) Place(int n, int guards)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(guards));
        int x = n % side, z = n / side;
        return (x, z, (x - (side - 1) / 2f) * 10f, (z - (side - 1) / 2f) * 10f);
    }

    private static int Yaw(int x, int z) => (x * 37 + z * 53) % 360;

    private static string Scene(int guards)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(guards));
        var objects = new List<string>
        {
            $$"""{ "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [{{side * 10 + 20}}, 1, {{side * 10 + 20}}], "components": [ { "type": "BoxCollider" } ] }""",
        };
        // The game's controller, its screen overlay and its runner, standing at the start of the grid,
        // so the lookups of them find them as they do in a level (a level always has all three); the
        // figures beside the guards are what the cones see.
        objects.Add("""{ "id": "game", "name": "Game", "components": [ { "type": "GameManager" } ] }""");
        objects.Add("""{ "id": "ui", "name": "UI", "components": [ { "type": "UIContainer", "TintImage": { "ref": "tint" } } ] }""");
        objects.Add("""{ "id": "tint", "name": "Tint", "components": [ { "type": "Canvas", "enabled": false } ] }""");
        objects.Add("""{ "id": "runner", "template": "Runner", "position": [0, 0, 0] }""");
        var c = CultureInfo.InvariantCulture;
        for (int n = 0; n < guards; n++)
        {
            var (x, z, px, pz) = Place(n, guards);
            string P(float v) => v.ToString(c);
            if (n < InFile) objects.Add($$"""{ "id": "g{{n}}", "name": "g{{n}}", "template": "Guard", "position": [{{P(px)}}, 1.2, {{P(pz)}}], "rotation": [0, {{Yaw(x, z)}}, 0], "overrides": [ { "type": "EnemyController", "_maxAngle": 60, "_duration": {{3 + (x + z) % 4}} }, { "object": "Cone", "type": "FieldOfView", "viewRadius": 8, "viewAngle": 90, "meshResolution": 1, "edgeResolveIterations": 4 } ] }""");
            objects.Add($$"""{ "id": "w{{n}}", "name": "Wall", "layer": "Obstacles", "position": [{{P(px + 3)}}, 0.9, {{P(pz + 2)}}], "scale": [3, 1.8, 0.4], "components": [ { "type": "BoxCollider" } ] }""");
            // A runner's size and layer, standing where the sweep passes over it.
            objects.Add($$"""{ "id": "r{{n}}", "name": "Runner", "layer": "Runner", "position": [{{P(px - 2.5f)}}, 0, {{P(pz - 3)}}], "components": [ { "type": "SphereCollider", "_radius": 0.4, "_center": [0, 0.4, 0] } ] }""");
        }
        return "{ \"objects\": [" + string.Join(",\n", objects) + "] }";
    }
}
