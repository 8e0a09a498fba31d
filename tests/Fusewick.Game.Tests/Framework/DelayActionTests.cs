/*
 * Checks on which frame a delayed action fires, counted in scaled game time with frames of 0.25 s.
 */
using Fusewick.Game.Tests.Framework.Support;
using Fusewick.Platform.Core;
using Fusewick.Platform.Simulation;

namespace Fusewick.Game.Tests.Framework;

public class DelayActionTests
{
    // Frames of 0.25 s; the frame the routine starts in counts towards the delay.
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 1)]
    public void Action_runs_on_the_frame_the_counted_game_time_reaches_the_delay(float delay, int framesAfterStart)
    {
        using var sim = FrameworkWorld.Start(frameTime: 0.25f);
        var starter = StartDelay(sim, delay);

        // The spare frames would reveal a second firing.
        sim.Step(framesAfterStart + 5);

        // The wait is the delay divided by 0.25, rounded up, and at least one frame: 0.3 gives 2
        // and 0 gives 1.
        Assert.Equal(starter.StartedFrame + framesAfterStart, starter.FiredFrame);
        Assert.Equal(1, starter.FiredCount);
    }

    [Fact]
    public void Time_scale_zero_holds_the_action_until_time_runs_again()
    {
        using var sim = FrameworkWorld.Start(frameTime: 0.25f);
        // Stopped before the routine starts, so the starting frame adds nothing to the delay and
        // all four frames must come after time resumes.
        sim.Engine.Time.TimeScale = 0f;
        var starter = StartDelay(sim, 1f);

        sim.Step(40);
        Assert.Equal(0, starter.FiredCount);

        sim.Engine.Time.TimeScale = 1f;
        int resumedAfter = sim.FrameCount;
        sim.Step(10);

        // Four frames of 0.25 s to fill the delay, then the action on the frame after.
        Assert.Equal(resumedAfter + 5, starter.FiredFrame);
        Assert.Equal(1, starter.FiredCount);
    }

    [Fact]
    public void A_negative_delay_never_runs_the_action()
    {
        using var sim = FrameworkWorld.Start(frameTime: 0.25f);
        var starter = StartDelay(sim, -1f);

        sim.Step(60);

        // Proves that the routine did start, so the missing action is due to the negative delay.
        Assert.True(starter.StartedFrame > 0);
        Assert.Equal(0, starter.FiredCount);
    }

    /// <summary>
    /// Sets the delay before Go, which lets the routine start. No frame is stepped here, so the
    /// caller's first Step begins the count.
    /// </summary>
    private static DelayStarter StartDelay(SimulationHost sim, float delay)
    {
        sim.Load("alpha");
        var starter = new GameObject("Starter").AddComponent<DelayStarter>();
        starter.Delay = delay;
        starter.Go = true;
        return starter;
    }
}
