/*
 * Counts the sound cues requested during whole levels, on the win screen and in the shop. The
 * level tests let an AutoplayPilot decide when to hold, and compare the totals with what happened
 * in the level. The coin test instead compares the reward label with the cue count after each
 * frame, so it can tell which change caused a tick. PlayedCount only grows, so a new cue shows up
 * as a difference from the last reading.
 */
using Fusewick.Game.Tests.Levels;
using Fusewick.Game.Tests.Screens;
using Fusewick.Game.Tests.Shop;
using Fusewick.Platform.Audio;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Audio;

/// <summary>What the game asks to hear while it is played headless (no output: the cues are counted).</summary>
public class GameSoundTests
{
    /// <summary>
    /// Seconds of walking between two footsteps as the win test expects them; if the game's pace
    /// changes, this number has to follow.
    /// </summary>
    private const float StepInterval = 0.3f;

    [Fact]
    public void WinningALevelSoundsTheWalkTheFireTheBlastAndTheWinScreen()
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, "scenes/level01.json", 1);
        var audio = sim.Engine.Audio;
        var runner = sim.Find<ActorController>()!;

        sim.StepSeconds(1f);
        Assert.Equal(0, audio.PlayedCount(SoundCue.Footstep)); // standing still before the first touch

        var pilot = new AutoplayPilot { LevelsToPlay = 1 };
        pilot.Attach(sim.Engine);
        float walking = 0f;
        int walks = 0;
        bool wasMoving = false;
        // The loop is capped at 150 simulated seconds, so a pilot that gets stuck fails the
        // assertion on LevelsWon instead of running forever.
        for (int i = 0; i < (int)(150f / LevelWorld.FrameTime) && !pilot.Done; i++)
        {
            // The pilot decides first, its wish becomes input, and then the frame runs; in another
            // order the input would lag behind the decision.
            pilot.Think();
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step();
            // The destroyed check comes first, so IsMoving is not read from a runner that is
            // already gone.
            bool moving = !runner.IsDestroyed && runner.IsMoving;
            if (moving) walking += LevelWorld.FrameTime;
            // Counts starts, not frames: only the change from standing to moving adds a walk.
            if (moving && !wasMoving) walks++;
            wasMoving = moving;
        }
        Assert.Equal(1, pilot.LevelsWon);

        // A footstep every StepInterval of walking, give or take one per walk.
        int steps = audio.PlayedCount(SoundCue.Footstep);
        float expected = walking / StepInterval;
        // Each walk may begin or end partway through an interval, so the tolerance grows with the
        // number of walks. For 12 seconds in 2 walks, 40 steps are expected and 37 to 43 accepted.
        Assert.InRange(steps, expected - walks - 1, expected + walks + 1);
        // Every step lays powder on a shipped level (none uses up the pool).
        Assert.Equal(steps, audio.PlayedCount(SoundCue.Powder));
        Assert.True(audio.PlayedCount(SoundCue.Crackle) >= 2, "the fire ran without a crackle");
        Assert.Equal(1, audio.PlayedCount(SoundCue.Explosion));
        Assert.Equal(1, audio.PlayedCount(SoundCue.WinSting));
        Assert.InRange(audio.PlayedCount(SoundCue.CoinTick), 3, 21);
        Assert.Equal(0, audio.PlayedCount(SoundCue.Shot));
    }

    [Fact]
    public void AGuardThatSeesTheRunnerShootsOnce()
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, "scenes/level02.json", 2);
        var pilot = new AutoplayPilot { Blind = true, LevelsToPlay = 1 };
        LevelWorld.Fly(sim, pilot, 60f);
        // The extra two seconds give a guard that keeps firing the time to be caught by the count
        // of one.
        sim.StepSeconds(2f);

        var audio = sim.Engine.Audio;
        Assert.True(pilot.Died);
        Assert.Equal(1, audio.PlayedCount(SoundCue.Shot));
        Assert.True(audio.PlayedCount(SoundCue.Footstep) > 0);
        Assert.Equal(0, audio.PlayedCount(SoundCue.Crackle));
        Assert.Equal(0, audio.PlayedCount(SoundCue.Explosion));
        Assert.Equal(0, audio.PlayedCount(SoundCue.WinSting));
    }

    [Theory]
    [InlineData(3, 0.0625f)]
    [InlineData(40, 0.0625f)]
    [InlineData(5000, 0.0625f)]
    [InlineData(5000, 0.01f)]
    [InlineData(5000, 0.03f)]
    public void CoinsTickWhenTheShownRewardChangesAtMostEveryFiftyMilliseconds(int reward, float frameTime)
    {
        using var sim = ScreensWorld.Start(frameTime: frameTime);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        var label = sim.Label("Reward");
        var audio = sim.Engine.Audio;
        win.SetEnabled(true);
        win.DisplayCurrentMoney(reward);

        string shown = label.Text;
        int ticks = 0;
        int changes = 0;
        // Negative infinity lets the first tick pass the spacing check, and also makes a first
        // change without a tick fail, since the gap is then infinite.
        double lastTick = double.NegativeInfinity;
        for (int frame = 0; frame * frameTime < 2f; frame++)
        {
            sim.Step();
            bool changed = label.Text != shown;
            shown = label.Text;
            int now = audio.PlayedCount(SoundCue.CoinTick);
            double time = sim.Engine.Time.UnscaledTime;
            if (changed) changes++;
            if (now > ticks)
            {
                // A single frame may add one tick at most, however far the reward jumped in it.
                Assert.Equal(ticks + 1, now);
                Assert.True(changed, $"a tick at {time:0.000} s with the reward unchanged");
                Assert.True(time - lastTick >= 0.05 - 1e-9, $"ticks {time - lastTick:0.000} s apart");
                lastTick = time;
            }
            else if (changed)
            {
                // A silent change is accepted only while the last tick is less than 50
                // milliseconds old. With 0.01 second frames, several changes in a row may
                // therefore share one tick.
                Assert.True(time - lastTick < 0.05, $"a change at {time:0.000} s went without a tick");
            }
            ticks = now;
        }
        Assert.Equal("+" + reward, label.Text);
        Assert.True(ticks > 0);
        // When a frame alone lasts 50 milliseconds or more, the limit can no longer suppress
        // anything, so each change must have its own tick.
        if (frameTime >= 0.05f) Assert.Equal(changes, ticks);
    }

    [Theory]
    [InlineData(9000, 0b1, 1)]  // bought
    [InlineData(5000, 0b1, 0)]  // exactly the price is not enough
    [InlineData(300, 0b101, 0)] // already owned: picked for free
    public void BuyingAHatChimesAndEveryButtonClicks(int money, int bought, int chimes)
    {
        // Bought holds one bit per hat, counted from zero: 0b101 marks hats 0 and 2 as owned, so
        // the cell clicked below is already owned in that case only.
        using var sim = ShopWorld.Start(new ShopRig { Money = money, Bought = bought });
        var audio = sim.Engine.Audio;
        var open = sim.Find("OpenButton")!.GetComponent<Fusewick.Platform.UI.Image>()!;
        sim.ClickAt(open);
        Assert.Equal(1, audio.PlayedCount(SoundCue.Click));

        sim.ClickAt(sim.Cell(2).RecolorImgs[0]);

        // The second click is counted even when the purchase is refused, so the click does not
        // depend on the outcome.
        Assert.Equal(2, audio.PlayedCount(SoundCue.Click));
        Assert.Equal(chimes, audio.PlayedCount(SoundCue.Purchase));
    }
}
