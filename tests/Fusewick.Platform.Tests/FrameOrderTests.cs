/*
 * Pins down the order in which a frame calls behaviours, and what happens when one of them changes
 * the scene or throws during a callback. Recorder logs each callback under its label and then runs
 * its Hook, which is how a test acts in the middle of a frame. Tests usually step once to get past
 * Start, clear the log, step again and compare the exact list of events.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class FrameOrderTests
{
    private const string TwoObjects = """
        { "objects": [
            { "id": "a", "name": "A", "components": [ { "type": "Recorder", "label": "a" } ] },
            { "id": "b", "name": "B", "active": false, "components": [ { "type": "Recorder", "label": "b" } ] }
        ] }
        """;

    // One fixed step per frame at 0.02 s frames keeps the sequences short.
    private static Simulation.SimulationHost StartOneStepPerFrame() => TestWorld.Start(frameTime: 0.02f);

    [Fact]
    public void OneFrameRunsCallbacksInTheAgreedOrder()
    {
        using var sim = StartOneStepPerFrame();
        sim.LoadText(TwoObjects);
        Assert.Equal(["a:Awake", "a:OnEnable"], sim.Events("a"));

        var a = sim.Find<Recorder>()!;
        // The routine runs up to its first yield inside StartRoutine, so routine 1 comes before
        // Update. Later parts run between Update and LateUpdate, as the second frame shows.
        a.Hook = (r, callback) =>
        {
            if (callback == "Start") r.StartRoutine(Steps(r));
        };
        sim.Log.Clear();
        sim.Step();
        // Fixed steps come first in a frame, but a behaviour gets none before its Start.
        Assert.Equal(["a:Start", "a:routine 1", "a:Update", "a:LateUpdate", "a:OnPostRender"], sim.Events("a"));

        sim.Log.Clear();
        sim.Step();
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:routine 2", "a:LateUpdate", "a:OnPostRender"], sim.Events("a"));

        static IEnumerator<Wait> Steps(Recorder r)
        {
            for (int i = 1; ; i++)
            {
                r.Mark($"routine {i}");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void ObjectActivatedDuringAFrameWakesAtOnceAndUpdatesFromTheNextFrame()
    {
        using var sim = StartOneStepPerFrame();
        sim.LoadText(TwoObjects);
        sim.Step();
        // Fetched by root index because Find skips inactive objects and B is still inactive.
        var b = sim.Engine.Scenes.ActiveScene.GetRoot(1);
        var a = sim.Find<Recorder>()!;
        a.Hook = (r, callback) => { if (callback == "Update") b.SetActive(true); };
        sim.Log.Clear();

        sim.Step();
        Assert.Equal(["a:FixedUpdate", "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate", "a:OnPostRender"],
            sim.Events());

        a.Hook = null;
        sim.Log.Clear();
        sim.Step();
        // No FixedUpdate for b here: fixed steps open the frame, and b has its Start only after
        // them.
        Assert.Equal(["b:Start", "b:Update", "b:LateUpdate", "b:OnPostRender"], sim.Events("b"));
    }

    [Fact]
    public void ComponentAddedDuringAFrameWakesAtOnceAndStartsNextFrame()
    {
        using var sim = StartOneStepPerFrame();
        sim.LoadText(TwoObjects);
        sim.Step();
        var a = sim.Find<Recorder>()!;
        a.Hook = (r, callback) =>
        {
            if (callback != "Update" || r.Label != "a") return;
            r.GameObject.AddComponent<Recorder>().Label = "added";
            // Removes the hook after one use; otherwise each later Update would add another
            // Recorder.
            r.Hook = null;
        };
        sim.Log.Clear();
        sim.Step();
        // Awake and OnEnable run inside AddComponent, before the label is set.
        Assert.Equal(["a:FixedUpdate", "a:Update", "r:Awake", "r:OnEnable", "a:LateUpdate", "a:OnPostRender"],
            sim.Events());

        sim.Log.Clear();
        sim.Step();
        Assert.Equal(["added:Start", "added:Update", "added:LateUpdate", "added:OnPostRender"], sim.Events("added"));
    }

    [Fact]
    public void CallbackThatDeactivatesItsOwnObjectGetsNoMoreCallbacksThatFrame()
    {
        using var sim = StartOneStepPerFrame();
        sim.LoadText(TwoObjects);
        sim.Step();
        var a = sim.Find<Recorder>()!;
        var routine = a.StartRoutine(Forever());
        a.Hook = (r, callback) => { if (callback == "Update") r.GameObject.SetActive(false); };
        sim.Log.Clear();

        sim.Step();
        // OnDisable runs inside SetActive, and LateUpdate and OnPostRender are then skipped for
        // this frame. Deactivation also ends the object's routine for good, as the three silent
        // frames below confirm.
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:OnDisable"], sim.Events("a"));
        Assert.False(routine.IsRunning);

        sim.Log.Clear();
        sim.Step(3);
        Assert.Empty(sim.Events("a"));

        static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        using var sim = StartOneStepPerFrame();
        sim.LoadText("""
            { "objects": [
                { "name": "A", "components": [ { "type": "Recorder", "label": "a" } ] },
                { "name": "B", "components": [ { "type": "Recorder", "label": "b" } ] }
            ] }
            """);
        sim.Step();
        // Throws from a's Update. In the same frame b must still get its Update and a its own
        // LateUpdate, so the exception costs just the rest of that one callback.
        sim.Find<Recorder>()!.Hook = (_, callback) => { if (callback == "Update") throw new InvalidOperationException("boom"); };
        sim.Log.Clear();
        sim.Step();
        Assert.Contains("b:Update", sim.Events("b"));
        Assert.Contains("a:LateUpdate", sim.Events("a"));
        Assert.True(sim.Log.Contains("boom"));
    }
}
