/*
 * Covers services that an engine offers to game code: preferences, time, fixed steps, input and
 * object lookup. Tests start a host, change a service, step frames and read the result back from
 * the engine or from the Recorder events in the log. The preference test starts two hosts on one
 * backend, which stands for a restart.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Storage;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class EngineServicesTests
{
    [Fact]
    public void PreferencesChangedInAFrameAreSavedAtItsEndAndSeenAfterARestart()
    {
        var backend = new MemoryPreferenceBackend();
        using (var sim = TestWorld.Start(prefs: backend))
        {
            sim.Step();
            // Counted after a first frame, so saves made while starting do not matter. Two changes
            // then cost one save at the end of the frame, and the three idle frames after it cost
            // none.
            int before = backend.SaveCount;
            sim.Engine.Prefs.SetInt("LevelNum", 7);
            sim.Engine.Prefs.SetString("Name", "runner");
            Assert.Equal(before, backend.SaveCount);
            sim.Step();
            Assert.Equal(before + 1, backend.SaveCount);
            sim.Step(3);
            Assert.Equal(before + 1, backend.SaveCount);
        }
        using var again = TestWorld.Start(prefs: backend);
        Assert.Equal(7, again.Engine.Prefs.GetInt("LevelNum"));
        Assert.Equal("runner", again.Engine.Prefs.GetString("Name"));
    }

    [Fact]
    public void TimeIsClampedAndScaled()
    {
        using var sim = TestWorld.Start();
        var time = sim.Engine.Time;
        // A 5 s frame is cut to a third of a second, which keeps a long stall from becoming one
        // huge step.
        sim.Engine.Frame(5.0);
        Assert.Equal(1f / 3f, time.DeltaTime, 5);
        time.TimeScale = 0.5f;
        sim.Engine.Frame(0.1);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
    }

    [Fact]
    public void TimeScaleSurvivesSceneLoads()
    {
        using var sim = TestWorld.Start();
        sim.Engine.Time.TimeScale = 0f;
        sim.Load("first");
        sim.Load("second");
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        using var sim = TestWorld.Start(frameTime: 0.1f);
        var recorder = new GameObject("r").AddComponent<Recorder>();
        // The recorder gets no fixed steps before its Start, so this frame lets it start before
        // counting. The count may be off by one because 0.1 and 0.02 are not exact in binary.
        sim.Step();
        sim.Log.Clear();
        sim.Step(10); // one second: fifty 20 ms steps
        Assert.InRange(sim.Events().Count(e => e.EndsWith("FixedUpdate")), 49, 51);
        sim.Log.Clear();
        sim.Engine.Time.TimeScale = 0f;
        sim.Step(10);
        Assert.DoesNotContain("r:FixedUpdate", sim.Events());
    }

    [Fact]
    public void InputEdgesAndAxesComeFromTheScriptedSource()
    {
        using var sim = TestWorld.Start();
        var input = sim.Engine.Input;
        sim.Hold();
        sim.Input.SetKey(Input.Key.Left, true);
        sim.Step();
        Assert.True(input.PointerDown && input.PointerHeld && input.GetMouseButton(0));
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        // The pointer is still held, but PointerDown is true only in the frame of the press.
        sim.Step();
        Assert.False(input.PointerDown);
        sim.Release();
        sim.Step();
        Assert.True(input.PointerUp && !input.PointerHeld);
    }

    [Fact]
    public void FindFirstObjectByTypeSkipsInactiveObjects()
    {
        using var sim = TestWorld.Start();
        var first = new GameObject("first").AddComponent<Recorder>();
        var second = new GameObject("second").AddComponent<Recorder>();
        Assert.Same(first, sim.Find<Recorder>());
        first.GameObject.SetActive(false);
        Assert.Same(second, sim.Find<Recorder>());
        // Takes effect without a frame in between. The first object still exists but is inactive,
        // so the search finds nothing.
        sim.Engine.DestroyImmediate(second.GameObject);
        Assert.Null(sim.Find<Recorder>());
    }
}
