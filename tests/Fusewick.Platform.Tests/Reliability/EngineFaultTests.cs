/*
 * Runs a simulated engine through faults in component callbacks, component constructors, scene
 * files and scene event handlers, and checks from the log and the recorded events that it carries
 * on. A test starts a host, puts a scene in place with Load or LoadText, provokes the fault and
 * advances frames with Step before asserting. Faulty throws from the callback its scene text
 * names, while ThrowsWhenMade makes a scene unbuildable. LoadScene only asks for a scene; the
 * change or the failure comes during a later Step. In the fixtures, build index 1 is damaged, 2
 * unbuildable and 3 the working fallback.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Scenes;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Reliability;

/// <summary>Throws from whichever engine callback it is told to.</summary>
public sealed class Faulty : Behaviour
{
    /// <summary>
    /// Filled from the scene's "throwIn" entry and compared by exact, case-sensitive match, so
    /// "update" would not throw from Update.
    /// </summary>
    [Authored("throwIn")] public string ThrowIn = "";

    /// <summary>
    /// Puts the callback's name in the message, which lets a test count log lines for that one
    /// callback.
    /// </summary>
    private void Maybe(string callback)
    {
        if (callback == ThrowIn) throw new InvalidOperationException($"broken in {callback}");
    }

    protected override void Awake() => Maybe("Awake");
    protected override void OnEnable() => Maybe("OnEnable");
    protected override void Start() => Maybe("Start");
    protected override void FixedUpdate() => Maybe("FixedUpdate");
    protected override void Update() => Maybe("Update");
    protected override void LateUpdate() => Maybe("LateUpdate");
    protected override void OnDisable() => Maybe("OnDisable");
    protected override void OnDestroy() => Maybe("OnDestroy");
}

/// <summary>A component that cannot be made: a scene naming it cannot be built.</summary>
public sealed class ThrowsWhenMade : Component
{
    /// <summary>
    /// The text "not today" is what the build-scene test looks for in the reported failure, so the
    /// two must change together.
    /// </summary>
    public ThrowsWhenMade() => throw new NotSupportedException("not today");
}

/// <summary>Faults in game code or in authored files never escape a frame, and each is logged once.</summary>
public class EngineFaultTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "reliability");

    /// <summary>
    /// Passing the test assembly lets scene text name the component types declared here, such as
    /// Faulty. One Step is one Update at this frame time, which the frame counts in the tests rely
    /// on.
    /// </summary>
    private static SimulationHost Start() => SimulationHost.Start(new SimulationOptions
    {
        ContentRoot = ContentRoot,
        FrameTime = 0.1f,
        Assemblies = [typeof(EngineFaultTests).Assembly],
    });

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AThrowingCallbackIsLoggedOnceAndEverythingElseRunsOn(string callback)
    {
        using var sim = Start();
        sim.LoadText($$"""
            { "objects": [
                { "name": "Broken", "components": [ { "type": "Faulty", "throwIn": "{{callback}}" } ] },
                { "name": "Other", "components": [ { "type": "Recorder", "label": "other" } ] }
            ] }
            """);
        sim.Step(30);
        var broken = sim.Require("Broken");
        // Switching off, on and off again makes OnEnable and OnDisable due more than once, so a
        // fault in either has the chance to repeat and must still be logged a single time.
        broken.SetActive(false);
        broken.SetActive(true);
        broken.SetActive(false);
        sim.Engine.Destroy(broken);
        sim.Step(5);

        Assert.Equal(1, sim.Log.Count($"broken in {callback}"));
        // Counting errors of whatever text shows that the fault did not set off a second,
        // different error elsewhere.
        Assert.Equal(1, sim.Log.CountLevel(LogLevel.Error));
        Assert.Contains("other:Start", sim.Events("other"));
        // 30 frames before the destruction and 5 after it make 35, so Other missed no frame
        // because of its broken neighbour.
        Assert.Equal(35, sim.Events("other").Count(e => e == "other:Update"));
    }

    [Fact]
    public void TheSameFaultInAHundredClonesIsOneError()
    {
        using var sim = Start();
        sim.LoadText("""{ "objects": [ { "name": "Broken", "active": false, "components": [ { "type": "Faulty", "throwIn": "Update" } ] } ] }""");
        // The original stays inactive and so adds no faults of its own; only the clones are
        // switched on.
        var original = sim.Engine.Scenes.ActiveScene.GetRoot(0);
        for (int i = 0; i < 100; i++) sim.Engine.Instantiate(original).SetActive(true);
        sim.Step(10);

        Assert.Equal(1, sim.Log.CountLevel(LogLevel.Error));
        // 100 clones throwing in 10 frames make 1000 faults: the first is logged and the other 999
        // are only counted.
        Assert.Equal(999, sim.Engine.Faults.Repeats);
    }

    [Fact]
    public void ABuildSceneThatCannotBeMadeLeavesTheCurrentOneAndSaysWhichFileAndWhy()
    {
        using var sim = Start();
        var failures = new List<SceneLoadFailure>();
        // Subscribed before the bad load, so the failure is collected when Step carries out the
        // request.
        sim.Engine.Scenes.SceneLoadFailed += failures.Add;
        sim.Load("scenes/good.json");
        sim.Engine.Scenes.LoadScene(2);
        sim.Step();

        Assert.Equal("good", sim.Engine.Scenes.ActiveScene.Name);
        var failure = Assert.Single(failures);
        Assert.Equal(2, failure.BuildIndex);
        Assert.Equal("scenes/unbuildable.json", failure.Path);
        // The constructor's own message has to survive into the failure, not just the fact that
        // something threw.
        Assert.Contains("not today", Assert.Single(failure.Errors).Message);
        Assert.True(sim.Log.Contains("Scene 'content/scenes/unbuildable.json' was not loaded"));
        Assert.True(sim.Log.Contains("NotSupportedException"));
    }

    [Fact]
    public void AFallbackAskedForWhenALoadFailsIsInPlaceBeforeTheNextFrame()
    {
        using var sim = Start();
        sim.Load("scenes/good.json");
        // Chains the fallbacks: the failure of 1 asks for 2, and the failure of 2 asks for 3. Both
        // requests are made from inside the failure event.
        sim.Engine.Scenes.SceneLoadFailed += failure => sim.Engine.Scenes.LoadScene(failure.BuildIndex == 1 ? 2 : 3);
        sim.Engine.Scenes.LoadScene(1);
        int framesBefore = sim.Events("good").Count(e => e == "good:Update");
        sim.Step();

        // Scene 1 is damaged and its fallback, scene 2, cannot be built either: scene 3 comes in the same end of frame.
        Assert.Equal("fallback", sim.Engine.Scenes.ActiveScene.Name);
        // The good scene gets just the one Update of the frame in which the load was asked for; a
        // fallback put off to a later frame would give it more.
        Assert.Equal(framesBefore + 1, sim.Events("good").Count(e => e == "good:Update"));
        sim.Step();
        Assert.Contains("fallback:Update", sim.Events("fallback"));
    }

    [Fact]
    public void AFallbackThatKeepsFailingIsGivenUpRatherThanTriedForEver()
    {
        using var sim = Start();
        sim.Load("scenes/good.json");
        int failures = 0;
        // Asks for the same failing scene from within its failure, so without a limit the Step
        // below would not return.
        sim.Engine.Scenes.SceneLoadFailed += _ => { failures++; sim.Engine.Scenes.LoadScene(1); };
        sim.Engine.Scenes.LoadScene(1);
        sim.Step();

        Assert.Equal("good", sim.Engine.Scenes.ActiveScene.Name);
        // The limit grows with the build list: 4 listed scenes would allow 6 failures.
        Assert.Equal(sim.Engine.Content.BuildList.Count + 2, failures);
        Assert.True(sim.Log.Contains("Gave up loading scenes"));
        sim.Step(3);
        // Three more frames add no failure, so the last request was dropped and not left waiting.
        Assert.Equal(sim.Engine.Content.BuildList.Count + 2, failures);
    }

    [Fact]
    public void ThrowingSceneEventHandlersAreLoggedAndTheScenesChangeAllTheSame()
    {
        using var sim = Start();
        var scenes = sim.Engine.Scenes;
        scenes.SceneLoaded += _ => throw new InvalidOperationException("SceneLoaded handler");
        scenes.SceneUnloaded += _ => throw new InvalidOperationException("SceneUnloaded handler");
        scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("ActiveSceneChanged handler");
        scenes.SceneLoadFailed += _ => throw new InvalidOperationException("SceneLoadFailed handler");
        sim.Load("scenes/good.json");
        // Loading a damaged scene between two good ones is what raises SceneLoadFailed; moving
        // from good to fallback raises the other events.
        scenes.LoadScene(1);
        sim.Step();
        sim.Load("scenes/fallback.json");
        sim.Step();

        Assert.Equal("fallback", scenes.ActiveScene.Name);
        Assert.Contains("fallback:Start", sim.Events("fallback"));
        // Two scenes load successfully, so the SceneLoaded handler throws more than once, yet its
        // message may appear in the log only once.
        foreach (var handler in new[] { "SceneLoaded handler", "SceneUnloaded handler", "ActiveSceneChanged handler", "SceneLoadFailed handler" })
            Assert.Equal(1, sim.Log.Count(handler));
    }

    [Fact]
    public void NumbersTooLargeForAFloatAndAMissingTemplateAreEachReportedWhereTheyAre()
    {
        using var sim = Start();
        sim.Load("scenes/good.json");
        sim.Engine.Scenes.LoadScene(1);
        sim.Step();

        var errors = sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // These numbers are valid JSON but exceed the largest float, about 3.4e38. The messages
        // carry the file, object and field, down to the index in a curve, and one load reports
        // them together instead of stopping at the first.
        Assert.Contains("content/scenes/damaged.json: object 'box', position: 1e39 is too large for a number here", errors);
        Assert.Contains("content/scenes/damaged.json: object 'box', Linker.speed: 3e40 is too large for a number here", errors);
        Assert.Contains("content/scenes/damaged.json: object 'box', Linker.curve[0]: 1e50 is too large for a number here", errors);
        Assert.Contains("content/templates/Missing.json: file not found", errors);
        Assert.Contains(errors, e => e.StartsWith("content/scenes/damaged.json: object 'box', Linker.prefab: what it refers to could not be loaded (content/templates/Missing.json)", StringComparison.Ordinal));
        Assert.Equal("good", sim.Engine.Scenes.ActiveScene.Name);
    }
}
