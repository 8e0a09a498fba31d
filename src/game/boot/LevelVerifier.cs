using System.Globalization;
using System.Text;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Simulation;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Plays every path variant of a level scene with the built-in pilot, without a window, and
/// measures each walk: won or caught, the time from the first step to the end of the path, how
/// often the pilot let go on the way, and how close a cone came to the runner while it walked.
/// It also checks what a level owes a new player: a runner who never lets go is caught, and no
/// cone ever reaches the spot where the runner waits for the first touch.
/// </summary>
public static class LevelVerifier
{
    // Walking for less than this between two stops is a hesitation inside one stop, not a new one.
    private const float HesitationSeconds = 0.2f;

    // Points checked along the start of the path, up to the runner's waiting spot.
    private const int StartSamples = 8;

    /// <summary>
    /// Plays a scene file: a build scene's path, a file as given (an editor's copy anywhere), or a
    /// file under the content folder. Throws <see cref="FileNotFoundException"/> when it is none of them.
    /// </summary>
    public static IReadOnlyList<VariantResult> Verify(string scenePath, LevelVerifierOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(scenePath);
        options ??= new LevelVerifierOptions();
        string? file = null;
        using (var probe = Start(options))
        {
            if (probe.Engine.Scenes.BuildIndexOf(scenePath) < 0)
                file = File.Exists(scenePath) ? scenePath : UnderContent(probe, scenePath)
                    ?? throw new FileNotFoundException($"{scenePath} is neither a scene of the build nor a scene file", scenePath);
        }
        return Run(options, scenePath, sim =>
        {
            if (file is null) sim.Engine.Scenes.LoadScene(scenePath);
            else sim.Engine.Scenes.LoadSceneFile(file);
            sim.Step();
        });
    }

    private static string? UnderContent(SimulationHost sim, string path)
    {
        if (Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(sim.Engine.Content.Root, path));
        var root = Path.TrimEndingDirectorySeparator(sim.Engine.Content.Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>Plays a scene given as text (an editor's unsaved state), named for the log.</summary>
    public static IReadOnlyList<VariantResult> VerifyText(string sceneJson, string name = "edited scene", LevelVerifierOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(sceneJson);
        return Run(options ?? new LevelVerifierOptions(), null, sim => sim.LoadText(sceneJson, name));
    }

    /// <summary>The results as a plain text table, one variant a line.</summary>
    public static string FormatTable(string scene, IReadOnlyList<VariantResult> results)
    {
        var text = new StringBuilder();
        text.Append(scene).Append('\n');
        text.Append("  variant  result   time to win  stops  tightest margin  walked  waited  never stopping  start clear  difficulty\n");
        foreach (var r in results)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture,
                "  {0,-7}  {1,-7}  {2,11}  {3,5}  {4,15}  {5,6}  {6,6}  {7,-14}  {8,-11}  {9,10}\n",
                r.Variant, r.Outcome, r.Won ? $"{r.TimeToWin:0.0} s" : "-", r.Stops,
                float.IsFinite(r.TightestMargin) ? $"{r.TightestMargin:0.00} m" : "no cone near",
                $"{r.WalkSeconds:0.0} s", $"{r.WaitSeconds:0.0} s",
                r.CaughtWhenNeverStopping ? "caught" : "NOT caught", r.StartClear ? "yes" : "NO",
                r.Won ? r.Difficulty.ToString("0.00", CultureInfo.InvariantCulture) : "-"));
        }
        if (results.Count == 0) text.Append("  no path variants: the scene has no runner or its runner lists no paths\n");
        return text.ToString();
    }

    private static IReadOnlyList<VariantResult> Run(LevelVerifierOptions options, string? scenePath, Action<SimulationHost> load)
    {
        int count;
        int buildIndex;
        int scenesInBuild;
        using (var probe = Start(options))
        {
            probe.Engine.Prefs.SetInt(GameManager.LevelNumString, 1);
            load(probe);
            count = ActorController.Instance?.Paths?.Objects.Length ?? 0;
            scenesInBuild = probe.Engine.Scenes.SceneCountInBuildSettings;
            buildIndex = scenePath is null ? -1 : probe.Engine.Scenes.BuildIndexOf(scenePath);
        }

        var results = new List<VariantResult>(count);
        for (int v = 0; v < count; v++)
        {
            int level = LevelFor(buildIndex, v, count, scenesInBuild);
            var played = Play(options, load, level, v, blind: false);
            bool caught = !options.CheckNeverStopping || Play(options, load, level, v, blind: true).Outcome == VariantOutcome.Caught;
            results.Add(played with { CaughtWhenNeverStopping = caught });
        }
        return results;
    }

    private static SimulationHost Start(LevelVerifierOptions options) => SimulationHost.Start(new SimulationOptions
    {
        ContentRoot = options.ContentRoot,
        Assemblies = [typeof(LevelVerifier).Assembly],
        FrameTime = options.FrameTime,
        RandomSeed = options.RandomSeed,
    });

    /// <summary>
    /// The level number that plays this variant: for a build scene one that also opens that
    /// scene, so the walk is the one a player meets; for any other scene the first that picks it.
    /// </summary>
    internal static int LevelFor(int buildIndex, int variant, int variantCount, int scenesInBuild)
    {
        int k = LevelRotation.LevelSceneCount(scenesInBuild);
        for (int n = 1; n < 100_000; n++)
        {
            if (buildIndex >= 1 && LevelRotation.BuildIndexForLevel(n, scenesInBuild) != buildIndex) continue;
            if (n / k % variantCount == variant) return n;
        }
        throw new InvalidOperationException($"no level number picks variant {variant} of {variantCount}");
    }

    private static VariantResult Play(LevelVerifierOptions options, Action<SimulationHost> load, int level, int variant, bool blind)
    {
        using var sim = Start(options);
        var engine = sim.Engine;
        engine.Prefs.SetInt(GameManager.LevelNumString, level);
        load(sim);
        // The scene is put in place at the end of the loading frame; its objects start in the next.
        sim.Step();

        var runner = ActorController.Instance;
        var paths = runner?.Paths;
        var chosen = paths?.GetObject();
        string pathName = chosen?.Name ?? "?";
        var walker = runner?.GetComponent<SplineWalker>();
        if (runner is null || paths is null || chosen is null || walker is null
            || !ReferenceEquals(chosen, paths.Objects[variant]))
            return new VariantResult(variant, level, pathName, VariantOutcome.Stalled, 0f, 0, float.PositiveInfinity, 0f, false, false);

        var guards = new List<EnemyController>();
        engine.FindObjectsByType(guards);
        // From the trail's first piece to the spot where the runner waits for the first touch.
        bool startClear = true;
        var spline = chosen.GetComponent<Spline>();
        for (int i = 0; i <= StartSamples && startClear; i++)
        {
            var at = spline is null || i == StartSamples
                ? runner.Transform.Position
                : spline.GetPosition(spline.NormalizedPositionAt(runner.StartDistance * i / StartSamples));
            startClear = StartIsClear(engine, guards, at);
        }

        var pilot = new AutoplayPilot { LevelsToPlay = 1, Blind = blind, LevelTimeLimit = options.TimeLimit };
        pilot.Attach(engine);
        int frames = (int)MathF.Ceiling(options.TimeLimit / options.FrameTime);
        float active = 0f, walked = 0f, timeToWin = 0f, walkedSinceResume = 0f;
        float tightest = float.PositiveInfinity;
        int stops = 0;
        bool wasMoving = false, finished = false;
        for (int i = 0; i < frames && !pilot.Done; i++)
        {
            pilot.Think();
            if (pilot.Done) break;
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step();
            if (finished) continue;

            var game = GameManager.Instance;
            if (game is null || !game.IsGameActive) continue;
            float dt = engine.Time.DeltaTime;
            active += dt;
            bool moving = runner.IsMoving;
            if (moving)
            {
                walked += dt;
                tightest = MathF.Min(tightest, Clearance(engine, guards, runner.Transform.Position));
            }
            if (walker.NormalizedPosition >= 1f || !runner.GameObject.ActiveInHierarchy)
            {
                finished = true;
                timeToWin = active;
            }
            else if (wasMoving && !moving)
            {
                // A finger that lifts again within a moment of going down is still the same stop.
                if (stops == 0 || walkedSinceResume >= HesitationSeconds) stops++;
            }
            if (moving && !wasMoving) walkedSinceResume = 0f;
            if (moving) walkedSinceResume += dt;
            wasMoving = moving;
        }

        var outcome = pilot.LevelsWon >= 1 ? VariantOutcome.Won : pilot.Died ? VariantOutcome.Caught : VariantOutcome.Stalled;
        return new VariantResult(variant, level, pathName, outcome, finished ? timeToWin : 0f, stops, tightest, walked, false, startClear);
    }

    /// <summary>The shortest flat distance from the point to what any watching cone sees now; 0 inside a cone.</summary>
    internal static float Clearance(Engine engine, List<EnemyController> guards, System.Numerics.Vector3 point)
    {
        var physics = PhysicsWorld.Of(engine);
        float best = float.PositiveInfinity;
        foreach (var guard in guards)
        {
            if (guard.IsDestroyed || !guard.IsRotating) continue;
            var cone = guard.Fov?.GetComponent<FieldOfView>();
            if (cone is null || !cone.GameObject.ActiveInHierarchy) continue;
            var origin = cone.Transform.Position;
            if (SightBlocked(physics, origin, point, cone.obstacleMask)) continue;
            best = MathF.Min(best, ConeGeometry.DistanceToSector(origin, cone.Heading, cone.viewRadius, cone.viewAngle / 2f, point));
        }
        return best;
    }

    /// <summary>True when no cone, anywhere in its sweep, reaches the point with a clear line of sight.</summary>
    internal static bool StartIsClear(Engine engine, List<EnemyController> guards, System.Numerics.Vector3 start)
    {
        var physics = PhysicsWorld.Of(engine);
        foreach (var guard in guards)
        {
            var cone = guard.Fov?.GetComponent<FieldOfView>();
            if (cone is null) continue;
            var origin = cone.Transform.Position;
            if (SightBlocked(physics, origin, start, cone.obstacleMask)) continue;
            var curve = guard.RotationCurve;
            float baseHeading = cone.Heading - curve.Evaluate(guard.Phase) * guard.MaxAngle;
            for (int i = 0; i <= 200; i++)
            {
                float heading = baseHeading + curve.Evaluate(i / 200f) * guard.MaxAngle;
                if (ConeGeometry.DistanceToSector(origin, heading, cone.viewRadius, cone.viewAngle / 2f, start) <= 0f) return false;
            }
        }
        return true;
    }

    private static bool SightBlocked(PhysicsWorld physics, System.Numerics.Vector3 origin, System.Numerics.Vector3 point, int mask)
    {
        var ray = point - origin;
        float length = ray.Length();
        return length > 1e-4f && physics.Raycast(origin, ray / length, length, mask);
    }
}
