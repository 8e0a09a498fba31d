/*
 * Exercises the Esc key and the pause screen on a running level. The tests press keys and buttons
 * through the simulation, step it, and read the time scale, the pause state and the runner. One
 * Esc undoes one layer: an open shop closes first, and only a further press pauses. Other cases
 * cover a hidden window, a skipped video, quitting, and a scene loaded while paused, where the
 * pause must neither let go early nor leave the clock stopped.
 */
using Fusewick.Platform.Input;
using Fusewick.Platform.Services;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>Esc on a shipped level: the shop first, then the pause, which stops the clock and gives it back.</summary>
public class PauseOverlayTests
{
    /// <summary>
    /// Scales other than 1 matter here: a resume that simply set the clock to 1 would pass the
    /// first case and fail the rest.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, true)]
    public void ThePauseStopsTheClockAndGivesBackExactlyTheTimeScaleItFound(float scale, bool resumeWithButton)
    {
        using var sim = PauseWorld.Start();
        var game = sim.StartPlaying();
        game.SetTimeScale(scale);
        sim.Step();
        var pause = sim.Pause();

        sim.Press(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(sim.Require("Pause/Pause Window").GetComponent<Canvas>()!.Enabled);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
        // Game time is compared as well as the scale, so a second of stepping must add nothing at
        // all.
        double frozenAt = sim.GameTime;
        sim.StepSeconds(1f);
        Assert.Equal(frozenAt, sim.GameTime);

        if (resumeWithButton) sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Resume"));
        else sim.Press(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(sim.Require("Pause/Pause Window").GetComponent<Canvas>()!.Enabled);
        Assert.Equal(scale, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void AWindowThatComesBackFromTheTaskbarStaysPausedUntilResumed()
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        sim.Press(Key.Escape);
        var social = sim.Engine.Services.LocalSocial;
        // Hiding and showing the window stops and releases the clock for its own reason; that
        // release must not end the pause.
        social.SetGameVisible(false);
        sim.Step(2);
        social.SetGameVisible(true);
        sim.Step(2);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);

        sim.Press(Key.Escape);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void WhilePausedAPressNeitherMovesTheRunnerNorTurnsTheGuardsAndAfterResumingTheHoldWalksAgain()
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        var runner = sim.Find<ActorController>()!;
        var guard = sim.Find<EnemyController>()!;
        // The pointer is put on an open spot so the hold reaches the level and not a button.
        sim.Input.PointerPosition = PauseWorld.OpenSpot(sim);
        sim.Hold();
        sim.StepSeconds(0.3f);
        Assert.True(runner.IsMoving);
        sim.Release();
        sim.Step();
        Assert.False(runner.IsMoving);

        sim.Press(Key.Escape);
        // Taken after the pause is on, so the exact comparisons below are not upset by a last
        // frame of movement.
        var where = runner.Transform.Position;
        var facing = guard.Transform.Rotation;
        // Held down on the pause screen's shade.
        sim.Hold();
        sim.StepSeconds(1f);
        Assert.Equal(where, runner.Transform.Position);
        Assert.Equal(facing, guard.Transform.Rotation);

        // Resumed with the finger still down: the walk goes on as after any press.
        sim.Press(Key.Escape);
        // No new Hold call comes before this, so the walk must pick up from the button that is
        // still down.
        sim.StepSeconds(0.3f);
        Assert.True(runner.IsMoving);
        Assert.NotEqual(where, runner.Transform.Position);
        Assert.NotEqual(facing, guard.Transform.Rotation);
    }

    [Fact]
    public void APressOnThePauseScreenBeforePlayIsNotTheFirstTouch()
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        var tapToPlay = UIContainer.Instance!.TapToPlayText!.GameObject;
        // Found before the pause opens, while the level's own screen is showing; the tap then
        // lands at that place on the pause screen.
        var open = PauseWorld.OpenSpot(sim);
        sim.Press(Key.Escape);
        sim.Input.PointerPosition = open;
        sim.Tap();
        sim.Step(3);
        // The pause is lifted before the wait, so a touch kept back during it would have two
        // seconds of running clock to start play.
        sim.Press(Key.Escape);
        sim.StepSeconds(2f);

        Assert.True(tapToPlay.ActiveSelf);
        Assert.False(game.IsGameActive);

        // Afterwards the first touch starts play as ever.
        sim.StartPlaying();
        Assert.False(tapToPlay.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheOpenShopLikeItsCloseButtonAndOnlyTheNextEscPauses()
    {
        using var sim = PauseWorld.Start();
        // Bits 0 and 2 are set, so the hat with index 2, clicked below, is unlocked while index 1
        // is not. It is written before the shop is opened.
        sim.Engine.Prefs.SetInt("LastUnlockedHat", 0b101);
        var shop = ShopWindow.Instance!;
        var pause = sim.Pause();
        sim.ClickAt(sim.Image("Shop/Shop Button/OpenButton"));
        Assert.True(shop.IsOpen);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
        sim.ClickAt(shop.Cells[2].ItemButton!.GetComponent<Image>()!);
        Assert.Equal(2, shop.CurHatNum);

        sim.Press(Key.Escape);
        Assert.False(shop.IsOpen);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        // The picked hat went on the runner, as the close button does it.
        var worn = ActorController.Instance!.HatModel;
        Assert.NotNull(worn);
        // Only the start of the name is compared, which allows the worn model to carry a suffix
        // after the catalogue model's name.
        Assert.StartsWith(shop.Catalogue[2].Model!.Name, worn.Name);

        sim.Press(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheEscThatSkipsARewardedVideoDoesNotOpenThePause()
    {
        using var sim = PauseWorld.Start();
        var video = sim.Engine.Services.LocalVideo;
        video.Mode = RewardedVideoMode.AlwaysReady;
        var pause = sim.Pause();
        sim.Step();
        video.Show(CompleteWindow.AdsString);
        Assert.True(sim.RunUntil(() => video.CanSkip, 30f));

        // The desktop skips on Esc before the frame in which the game first sees the key.
        sim.Input.SetKey(Key.Escape, true);
        video.Skip();
        sim.Step(3);
        sim.Input.SetKey(Key.Escape, false);
        sim.Step();
        Assert.False(video.IsShowing);
        Assert.False(pause.IsPaused);

        // A new press still pauses, which shows that only the press that skipped the video was
        // ignored.
        sim.Press(Key.Escape);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void QuitFromThePauseAsksTheGameToClose()
    {
        using var sim = PauseWorld.Start();
        sim.Press(Key.Escape);
        // Checked before the click too, so the request can only come from the Quit button and not
        // from opening the pause.
        Assert.False(sim.Engine.QuitRequested);
        sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Quit"));
        Assert.True(sim.Engine.QuitRequested);
    }

    [Fact]
    public void ALevelLeftWhilePausedDoesNotLeaveTheNextOneFrozen()
    {
        using var sim = PauseWorld.Start();
        // A speed other than 1 tells the outcomes apart after the load: 0 would mean the pause
        // leaked into the new scene, 1 that the chosen speed was lost.
        sim.Find<GameManager>()!.SetTimeScale(0.25f);
        sim.Press(Key.Escape);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);

        // The scene is loaded directly, without resuming, so nothing in the test releases the
        // pause first.
        sim.Engine.Scenes.LoadScene(2);
        sim.Step(2);
        Assert.Equal(0.25f, sim.Engine.Time.TimeScale);
        Assert.False(sim.Pause().IsPaused);
    }
}
