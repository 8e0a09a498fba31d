/*
 * Checks how a Progress advances from 0 to 1 on the game clock or the real clock, using fixed 0.25
 * s frames. The simulation is stepped first, so that the engine's time holds a new frame, and
 * Progress.Step then adds that frame's share of the total.
 */
using Fusewick.Platform.Routines;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>"Over N seconds, on this clock": how many frames a progress takes, on either clock, held or not.</summary>
public class ProgressTests
{
    // 0.25 s frames; -1 for "never within 40 frames".
    [Theory]
    [InlineData(1f, Clock.Game, 1f, false, 4)]
    [InlineData(1f, Clock.Game, 0.5f, false, 8)]
    [InlineData(1f, Clock.Game, 1f, true, -1)]
    [InlineData(1f, Clock.Real, 0.5f, true, 4)]
    [InlineData(0.6f, Clock.Game, 1f, false, 3)]
    [InlineData(0f, Clock.Game, 1f, true, 1)]
    [InlineData(-1f, Clock.Game, 1f, false, -1)]
    public void AProgressIsDoneAfterItsSecondsOfItsClock(float seconds, Clock clock, float scale, bool held, int frames)
    {
        using var sim = TestWorld.Start(frameTime: 0.25f);
        var time = sim.Engine.Time;
        time.BaseScale = scale;
        if (held) time.TakeHold(this);
        // A 1 s progress gains 0.25 a frame and takes 4 frames; at half scale it gains 0.125 and
        // takes 8. The real clock ignores both scale and hold, so it still takes 4. For 0.6 s, two
        // frames give 0.5 s and the third passes the end. Zero seconds is done at the first step
        // even when held, and a negative length never finishes.
        var progress = Progress.Over(seconds, time, clock);
        // Keeps -1 when the loop runs out without Done, which is the value the "never" rows
        // expect.
        int taken = -1;
        for (int frame = 1; frame <= 40; frame++)
        {
            sim.Step();
            progress.Step();
            Assert.InRange(progress.Clamped, 0f, 1f);
            if (progress.Done)
            {
                taken = frame;
                break;
            }
        }
        Assert.Equal(frames, taken);
    }

    [Fact]
    public void SteppingBackUndoesAFrameAndTheFactorMayBeSetForAWrap()
    {
        using var sim = TestWorld.Start(frameTime: 0.25f);
        var progress = Progress.Over(1f, sim.Engine.Time);
        sim.Step();
        Assert.Equal(0.25f, progress.Step());
        // The simulation isn't stepped again, so this call adds the same 0.25 s frame a second
        // time.
        Assert.Equal(0.5f, progress.Step());
        Assert.Equal(0.25f, progress.StepBack());
        progress.T = 1.1f;
        Assert.True(progress.Done);
        Assert.Equal(1f, progress.Clamped);
        // Taking off 1 instead of resetting to 0 keeps the overshoot of about 0.1, so a looping
        // progress loses no time at the wrap.
        progress.T -= 1f;
        Assert.False(progress.Done);
    }
}
