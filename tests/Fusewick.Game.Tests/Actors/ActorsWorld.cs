/*
 * Builds the small scene on which the runner tests play and gives them a shared vocabulary for
 * driving it. A test describes its setup in a RunnerRig; Start stores the chosen hat, starts a
 * host on the actors fixture and loads the JSON that Scene makes from the rig. The extension
 * methods then work on any host with a runner and a game in it, including scenes built elsewhere.
 * Activate comes before Walk, since the runner walks only once the game is active.
 */
using System.Globalization;
using System.Numerics;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Actors;

/// <summary>What the runner test scene is built with.</summary>
internal sealed record RunnerRig
{
    public float FrameTime { get; init; } = 0.1f;
    /// <summary>
    /// Multiplied by Speed this gives the distance between laid pieces: 0.1 at speed 4 puts them
    /// 0.4 apart.
    /// </summary>
    public float SpawnDelay { get; init; } = 0.1f;
    /// <summary>
    /// Multiplied by Speed this gives the head start in units: 1 at speed 4 has the dresser cover
    /// the first 4 units with powder.
    /// </summary>
    public float StartTime { get; init; }
    public float Speed { get; init; } = 4f;
    /// <summary>Path points; a straight path down -Z by default, so distance along it is -z.</summary>
    public Vector3[] Path { get; init; } = [new(0, 0, 0), new(0, 0, -40)];
    /// <summary>A path dresser is placed when set (its _delta, _powderDelta).</summary>
    public (float Delta, float PowderDelta)? Dresser { get; init; }
    /// <summary>More scene objects, JSON, each followed by a comma.</summary>
    public string Extra { get; init; } = "";
    /// <summary>
    /// Index into the shop's _shopItem list in the scene: 0 is the beanie, 1 the cap.
    /// </summary>
    public int SelectedHat { get; init; }
    public bool WalkerStepsItself { get; init; }
}

/// <summary>A level-like scene around the runner on the actors fixture: controller, shop, path, progress bar, ground.</summary>
internal static class ActorsWorld
{
    public static SimulationHost Start(RunnerRig rig)
    {
        var prefs = new MemoryPreferenceBackend();
        var data = prefs.Load();
        data.SetInt("CurHatNum", rig.SelectedHat);
        // The hat is saved before the host starts, so it is already in the preferences when the
        // scene's components first run.
        prefs.TrySave(data, out _);
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "actors"),
            FrameTime = rig.FrameTime,
            Preferences = prefs,
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.LoadText(Scene(rig));
        // A missing GameManager is taken as the sign that the scene failed to load.
        if (sim.Find<GameManager>() is null)
        {
            var log = string.Join("\n", sim.Log.Entries.Select(e => e.Message));
            // The caller never receives this host, so it is disposed here; the log has to be read
            // first.
            sim.Dispose();
            Assert.Fail($"the runner scene did not load:\n{log}");
        }
        return sim;
    }

    public static string Scene(RunnerRig rig)
    {
        // In this ordinary interpolated string a doubled brace yields a literal one, so the
        // default end point becomes { "position": [0, 0, -40] }.
        var points = string.Join(", ", rig.Path.Select(p => $"{{ \"position\": {Vec(p)} }}"));
        // Without a Dresser in the rig this is an empty string and the scene has no
        // PathInstantiator; otherwise the text ends in a comma, as more objects follow it.
        var dresser = rig.Dresser is { } d
            ? $$"""
              { "id": "dresser", "name": "Dresser", "components": [ { "type": "PathInstantiator",
                "_pointTemplate": { "template": "TestMarker" }, "_powderTemplate": { "template": "TestPowder" },
                "_delta": {{F(d.Delta)}}, "_powderDelta": {{F(d.PowderDelta)}}, "_splines": { "ref": "variants" } } ] },
              """
            : "";
        // With two dollar signs, single braces are plain JSON and doubled ones insert values.
        // Extra and the dresser stand before the runner, so their trailing commas stay valid. The
        // ids "variants", "runner", "spawn", "aim" and "bar" are targets of references, so
        // renaming one means changing its references too.
        return $$"""
        { "objects": [
          { "id": "game", "name": "Game", "components": [ { "type": "GameManager", "_mapTransitionDuation": 0 } ] },
          { "id": "shop", "name": "Shop", "components": [ { "type": "ShopWindow", "_shopItem": [ { "asset": "TestBeanieItem" }, { "asset": "TestCapItem" } ] } ] },
          { "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [200, 1, 200], "components": [ { "type": "BoxCollider" } ] },
          { "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [ {{points}} ] } ] },
          { "id": "variants", "name": "Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path" } ] } ] },
          { "id": "bar", "name": "Bar", "components": [ { "type": "Slider" } ] },
          {{rig.Extra}}
          {{dresser}}
          { "id": "runner", "name": "Runner", "layer": "Runner", "components": [
            { "type": "ActorController", "StartTime": {{F(rig.StartTime)}}, "_spawnDelay": {{F(rig.SpawnDelay)}},
              "_modelTemplate": { "template": "TestRunnerModel" }, "_splines": { "ref": "variants" }, "_walker": { "ref": "runner" },
              "_shootTarget": { "ref": "aim" }, "_fusewickTemplate": { "template": "TestPowder" },
              "_powderSpawnRoot": { "ref": "spawn" }, "_progressSlider": { "ref": "bar" } },
            { "type": "SplineWalker", "speed": {{F(rig.Speed)}}, "_autoStep": {{(rig.WalkerStepsItself ? "true" : "false")}} },
            { "type": "CapsuleCollider", "_radius": 0.3, "_height": 1.6, "_center": [0, 0.8, 0] } ] },
          { "id": "spawn", "name": "Spawn", "parent": "runner", "position": [0, 0, 0.25] },
          { "id": "aim", "name": "Aim", "parent": "runner", "position": [0, 1, 0] }
        ] }
        """;
    }

    /// <summary>
    /// Falls back on the static instance when the search finds no controller.
    /// </summary>
    public static ActorController Runner(this SimulationHost sim) => sim.Find<ActorController>() ?? ActorController.Instance!;

    public static SplineWalker Walker(this SimulationHost sim) => sim.Runner().GetComponent<SplineWalker>()!;

    public static GameManager Game(this SimulationHost sim) => sim.Find<GameManager>()!;

    /// <summary>Starts the attempt (first touch, then the fade) and lifts the finger again, so the runner has not moved.</summary>
    public static void Activate(this SimulationHost sim)
    {
        sim.Step(); // Start callbacks: the runner takes its path and its model
        sim.Hold();
        sim.Step();
        sim.Release();
        // The fade takes a number of frames that depends on the rig's frame time, so this waits
        // for the state, up to a limit, instead of counting steps.
        Assert.True(sim.RunUntil(() => sim.Game().IsGameActive, 2f), "the game never became active");
        sim.Step();
    }

    /// <summary>Holds the finger for n frames.</summary>
    public static void Walk(this SimulationHost sim, int frames)
    {
        // The finger stays down afterwards, so later steps go on walking until the test calls
        // Release.
        sim.Hold();
        sim.Step(frames);
    }

    /// <summary>The pool pieces laid so far, in order.</summary>
    public static List<Fusewick.Platform.Core.GameObject> Laid(this SimulationHost sim)
    {
        var runner = sim.Runner();
        var laid = new List<Fusewick.Platform.Core.GameObject>();
        // CurPowderIndex is the index of the next piece to lay and so also the number already
        // laid: at 3, pieces 0 to 2 are out.
        for (int i = 0; i < runner.CurPowderIndex; i++) laid.Add(runner.PooledPowder[i]!);
        return laid;
    }

    /// <summary>
    /// The invariant culture keeps the JSON valid on any machine; a decimal comma would turn 0.5
    /// into 0,5 and split one number into two.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}
