/*
 * Checks when routines start, resume, freeze and stop, counted in frames of 0.25 seconds.
 * StartWithAccumulator supplies a running simulation and an Accumulator whose routine adds up
 * frame time, and the tests then step frames and read its sum and its start and finish frames. The
 * caller owns the returned simulation and disposes it.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// measurement below apart from the others that share this name.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RoutineTests
{
    private static (Simulation.SimulationHost Sim, Accumulator Acc) StartWithAccumulator()
    {
        var sim = TestWorld.Start(frameTime: 0.25f);
        var acc = new GameObject("acc").AddComponent<Accumulator>();
        // One frame runs before the handover, so a routine begun outside a frame already sees a
        // frame time of 0.25.
        sim.Step();
        return (sim, acc);
    }

    [Fact]
    public void AccumulatingFrameTimeFinishesOnTheFourthFrameAfterItsStart()
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        // Start it from inside a frame, as game code does.
        var recorder = acc.GameObject.AddComponent<Recorder>();
        Routine? routine = null;
        // The null check makes the hook begin the routine once, in the first Update, although it
        // is called again in later frames.
        recorder.Hook = (_, callback) => { if (callback == "Update" && routine is null) routine = acc.Begin(); };
        sim.Step(2);
        Assert.Equal(0.25f + 0.25f, acc.Sum); // the starting frame counts, plus one resume
        sim.Step(10);
        Assert.Equal(acc.StartedOnFrame + 4, acc.FinishedOnFrame);
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        acc.Begin();
        Assert.Equal(0.25f, acc.Sum);
    }

    [Theory]
    [InlineData(1.0f, 4)]
    [InlineData(0.25f, 1)]
    [InlineData(0f, 1)]
    public void WaitSecondsResumesInTheFrameWhereEnoughGameTimeHasPassed(float seconds, int framesLater)
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        int startFrame = sim.FrameCount, resumedFrame = -1;
        acc.StartRoutine(WaitThen(seconds, () => resumedFrame = acc.Engine.Time.FrameCount));
        sim.Step(8);
        Assert.Equal(startFrame + framesLater, resumedFrame);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledRoutinesAndOneResumesThem()
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        bool waited = false;
        acc.StartRoutine(WaitThen(0.5f, () => waited = true));
        acc.Begin();
        // Begin has already added its first 0.25, so the sum must stay there through all 20 frozen
        // frames. The four frames after the thaw give one second, enough for both routines to end.
        sim.Engine.Time.TimeScale = 0f;
        sim.Step(20);
        Assert.False(waited);
        Assert.Equal(0.25f, acc.Sum);
        Assert.Equal(-1, acc.FinishedOnFrame);

        sim.Engine.Time.TimeScale = 1f;
        sim.Step(4);
        Assert.True(waited);
        Assert.NotEqual(-1, acc.FinishedOnFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoutineStopsForGoodWithItsObject(bool destroy)
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        // A duration of 100 seconds cannot run out in these few frames, so a stopped routine can
        // only be due to its object.
        acc.Duration = 100f;
        var routine = acc.Begin();
        sim.Step();
        if (destroy) sim.Engine.Destroy(acc.GameObject);
        else acc.GameObject.SetActive(false);
        sim.Step();
        Assert.False(routine.IsRunning);
        float sum = acc.Sum;
        // Reactivating the object must not revive the routine, hence the unchanged sum after five
        // more frames.
        if (!destroy) acc.GameObject.SetActive(true);
        sim.Step(5);
        Assert.Equal(sum, acc.Sum);
    }

    [Fact]
    public void DisablingTheBehaviourDoesNotStopItsRoutines()
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        var routine = acc.Begin();
        acc.Enabled = false;
        sim.Step(5);
        Assert.False(routine.IsRunning);
        Assert.NotEqual(-1, acc.FinishedOnFrame);
    }

    [Fact]
    public void WaitingAllocatesNothingPerFrame()
    {
        var (sim, acc) = StartWithAccumulator();
        using var _ = sim;
        acc.StartRoutine(Forever());
        acc.StartRoutine(ForeverSeconds());
        // Ten frames run first so that one-time allocations fall outside the measured span.
        sim.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) sim.Engine.Frame(0.25);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static IEnumerator<Wait> Forever() { while (true) yield return Wait.NextFrame; }
        // A wait of 0.1 seconds is shorter than a frame, so this routine resumes and asks for a
        // new wait in every measured frame.
        static IEnumerator<Wait> ForeverSeconds() { while (true) yield return Wait.Seconds(0.1f); }
    }

    private static IEnumerator<Wait> WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
