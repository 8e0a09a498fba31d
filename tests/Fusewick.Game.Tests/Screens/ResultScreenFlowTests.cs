/*
 * Plays whole rounds through the shipped screens: a level is won or lost, its buttons are clicked,
 * and the stored coins, stored level and active scene are checked afterwards. OpenWin and Die
 * bring a game to the point where the buttons can be clicked, and each test goes on from there.
 * The video mode given to ScreensWorld.Start decides whether a video button plays, fails or falls
 * back at once. A scene change shows in two ways: the build index, and the old GameManager being
 * dead or replaced. The second is needed when a level restarts under the same index.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Services;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Screens;

/// <summary>
/// The shipped screen layer played end to end on small level scenes: the flows open the screens,
/// the player clicks their buttons, and the local video service plays, skips or fails.
/// </summary>
public class ResultScreenFlowTests
{
    [Fact]
    public void TheScreenLayerLoadsCleanlyWithEveryPartInPlaceAndEveryScreenHidden()
    {
        using var sim = ScreensWorld.Start();
        sim.Level(1);
        // Ten frames let the first updates run, so errors raised after loading are counted as
        // well.
        sim.Step(10);

        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Warning));
        var ui = UIContainer.Instance!;
        Assert.True(ui.TapToPlayText!.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, ui.MapOverlay!.Alpha);
        Assert.False(ui.TintImage!.Enabled);
        foreach (var screen in new[] { ui.WinCanvas!, ui.ContinueCanvas!, ui.LooseCanvas! })
            Assert.False(screen.IsShown);
        // The buttons are looked up by name alone, and null means they are not on show while their
        // screens are hidden.
        Assert.Null(sim.Find("WinBoost"));
        Assert.Null(sim.Find("ContinueVideo"));
        Assert.Null(sim.Find("LoseRestart"));
        Assert.Equal(0, sim.Engine.Services.LocalVideo.ListenerCount);
    }

    [Fact]
    public void TheWinScreenShowsTheLevelTheTotalBeforeTheRewardAndCountsLevelTensReward()
    {
        using var sim = ScreensWorld.Start(level: 10, coins: 4200);
        var game = sim.Level(1);
        var win = UIContainer.Instance!.WinCanvas!;

        game.LevelComplete();
        Assert.True(sim.RunUntil(() => win.IsShown, 2f));
        var reward = sim.Label("UI/Win Screen/Card/RewardLabel");
        var percent = sim.Label("UI/Win Screen/Card/ChestTrack/ChestPercent");
        // The first values are taken before any step, so index 4 is the fourth frame, the one that
        // ends the half second and starts the count.
        var counted = new List<string> { reward.Text };
        var percents = new List<string> { percent.Text };
        // Sixteen frames are 2 s, while hold and count need 1.5 s, so the last entries are settled
        // ones.
        for (int i = 0; i < 16; i++)
        {
            sim.Step();
            counted.Add(reward.Text);
            percents.Add(percent.Text);
        }

        Assert.Equal("LEVEL 10", sim.Label("UI/Win Screen/LevelLabel").Text);
        // The pill keeps the total from before the win even though the reward is already counting
        // beside it; the coins are paid by a button, not by opening the screen.
        Assert.Equal("4200", sim.Label("UI/Win Screen/CoinPill/CoinsLabel").Text);
        Assert.Equal(["+0", "+0", "+0", "+0"], counted[..4]); // half a second at 1/8 s frames
        Assert.NotEqual("+0", counted[4]);
        var values = counted.Select(c => int.Parse(c[1..])).ToList();
        Assert.Equal(values.Order(), values); // never down
        Assert.Equal("+5000", counted[^1]);
        Assert.Equal("90%", percents[0]);
        // The slice drops the percent sign so that the values sort as numbers. Repeated values are
        // fine, because the order only has to be non-increasing.
        Assert.Equal(percents.OrderByDescending(p => int.Parse(p[..^1])), percents);
        Assert.Equal("0%", percents[^1]);
        Assert.Equal(0f, sim.Require("UI/Win Screen/Card/ChestTrack/ChestFill").GetComponent<Image>()!.FillAmount);
    }

    [Theory]
    [InlineData("WinCollect", RewardedVideoMode.AlwaysReady, 300, null)]
    [InlineData("WinBoost", RewardedVideoMode.NeverReady, 300, ResultTexts.NoVideoCollected)] // no video: the ordinary reward instead, and it says so
    public void WinButtonsPayAtOnceThenTheCoinsFlyAndTheNextLevelOpens(string button, RewardedVideoMode video, int paid, string? message)
    {
        using var sim = ScreensWorld.Start(level: 3, coins: 100, video: video);
        var game = OpenWin(sim);
        var win = UIContainer.Instance!.WinCanvas!;
        var counter = sim.Label("UI/Win Screen/CoinPill/CoinsLabel");

        sim.Click(button);

        // Paid and moved on with the click (quitting now keeps both); the next scene waits while the counter counts up.
        Assert.Equal(100 + paid, sim.Prefs("CurrentMoney"));
        Assert.Equal(4, sim.Prefs("LevelNum"));
        // The first level scene is still active right after the click, although the saved level is
        // already 4.
        Assert.Equal(1, sim.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(win.IsCollecting);
        Assert.Null(sim.Find("WinBoost")); // no second press can pay twice
        Assert.Equal(message, UIContainer.Instance!.Toast!.Shown);
        var shown = new List<int>();
        // The loop ends when the next scene has destroyed this game. The cap of 40 frames keeps a
        // scene that never changes from hanging the test, and the frame count below then reports
        // it.
        while (EngineAlive(game) && shown.Count < 40)
        {
            // The counter is read before the step, so the last entry is what the player saw in the
            // final frame before the scene went away.
            shown.Add(int.Parse(counter.Text));
            sim.Step();
        }

        // Six to twelve frames are 0.75 to 1.5 s, a range rather than an exact length, so small
        // timing changes do not break the test.
        Assert.True(shown.Count is >= 6 and <= 12, $"the count took {shown.Count} frames of 1/8 s");
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(100 + paid, shown[^1]);
        Assert.Contains(shown, v => v > 100 && v < 100 + paid); // seen counting, not jumping
        Assert.Equal(4, sim.Prefs("LevelNum"));
        Assert.Equal(2, sim.Engine.Scenes.ActiveScene.BuildIndex); // level 4 plays the second level scene
        // The log line belongs to the fallback alone; collecting without a video must not produce
        // it.
        Assert.Equal(video == RewardedVideoMode.NeverReady, sim.Log.Contains("Ads weren't ready!"));
        Assert.Equal(0, sim.Engine.Services.LocalVideo.ListenerCount);
    }

    [Fact]
    public void TheCoinsFlyIntoTheCounterAndATapSkipsToTheNextLevel()
    {
        using var sim = ScreensWorld.Start(level: 3, coins: 100);
        var game = OpenWin(sim);
        var flight = sim.Require("UI/Win Screen/CoinFlight").GetComponent<CoinFlight>()!;
        // Taken before the click, as the fixed point the coin is measured against.
        var target = sim.Require("UI/Win Screen/CoinPill/CoinIcon").GetComponent<Image>()!.ScreenRect.Center;

        sim.Click("WinCollect");
        Assert.True(flight.IsPlaying);
        Assert.True(flight.CoinsShown > 0);
        // The first coin is given two frames to get under way, so the next step compares two
        // positions in flight.
        sim.Step(2);
        var coin = sim.Require("UI/Win Screen/CoinFlight/Coin").GetComponent<Image>()!;
        float early = System.Numerics.Vector2.Distance(coin.ScreenRect.Center, target);
        sim.Step();
        Assert.True(System.Numerics.Vector2.Distance(coin.ScreenRect.Center, target) < early, "the first coin is not heading for the counter");

        sim.Tap();

        // The tap ends the wait at once. Coins and level were stored with the click, so cutting
        // the flight short loses nothing: 100 + 300 = 400.
        Assert.False(EngineAlive(game));
        Assert.Equal(4, sim.Prefs("LevelNum"));
        Assert.Equal(400, sim.Prefs("CurrentMoney"));
    }

    [Theory]
    [InlineData(RewardedVideoMode.AlwaysReady)]
    [InlineData(RewardedVideoMode.NeverReady)]
    public void EveryWayOffTheWinScreenPaysAtLeastTheReward(RewardedVideoMode video)
    {
        List<string> names;
        // This run only collects the names of the buttons on the screen, so a button added later
        // is tested without touching this code. The block disposes the host before the next one
        // starts, which matters because the game is reached through static instances.
        using (var first = ScreensWorld.Start(level: 3, coins: 100, video: video))
        {
            OpenWin(first);
            var buttons = new List<Button>();
            first.Require("UI/Win Screen/Buttons").GetComponentsInChildren(buttons);
            names = buttons.Select(b => b.GameObject.Name).ToList();
        }
        Assert.NotEmpty(names);
        // Every button gets a fresh host, since a click pays and leaves the scene and would spoil
        // the next button's starting state.
        foreach (var button in names)
        {
            using var sim = ScreensWorld.Start(level: 3, coins: 100, video: video);
            OpenWin(sim);
            sim.Click(button);
            // Only some buttons open a video, and only when one is ready; the others go straight
            // on.
            if (sim.Engine.Services.LocalVideo.IsShowing) sim.FinishVideo();
            Assert.True(sim.RunUntil(() => sim.Engine.Scenes.ActiveScene.BuildIndex == 2, 3f), $"{button} did not lead on");
            Assert.Equal(4, sim.Prefs("LevelNum"));
            // The bound is a minimum because a finished video pays more than the 300 for level 3.
            Assert.True(sim.Prefs("CurrentMoney") >= 100 + 300, $"{button} paid {sim.Prefs("CurrentMoney") - 100}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASkippedOrFailedVideoPaysNothingAndAFinishedOneOnTheNextPressPaysFiveTimes(bool fail)
    {
        using var sim = ScreensWorld.Start(level: 3, coins: 100, video: fail ? RewardedVideoMode.AlwaysFail : RewardedVideoMode.AlwaysReady);
        var video = sim.Engine.Services.LocalVideo;
        var game = OpenWin(sim);
        var win = UIContainer.Instance!.WinCanvas!;

        sim.Click("WinBoost");
        Assert.True(sim.Log.Contains("Showing ad"));
        Assert.True(video.IsShowing);
        if (fail)
        {
            sim.FinishVideo();
            Assert.True(sim.Log.Contains("Ad watching is Failed"));
            Assert.Equal(ResultTexts.FailedCollect, UIContainer.Instance!.Toast!.Shown);
        }
        else
        {
            // Skipping is allowed only after the video has run for a while.
            Assert.True(sim.RunUntil(() => video.CanSkip, 2f));
            video.Skip();
            sim.Step();
            Assert.True(sim.Log.Contains("Ad watching is Skipped"));
            Assert.Equal(ResultTexts.SkippedCollect, UIContainer.Instance!.Toast!.Shown);
        }
        Assert.Equal(100, sim.Prefs("CurrentMoney"));
        Assert.Equal(3, sim.Prefs("LevelNum"));
        Assert.True(win.IsShown);
        // The same game object proves that the scene was not reloaded, so the player is still on
        // the win screen with the choice open.
        Assert.Same(game, GameManager.Instance);

        // Needed for the failing case, whose mode would fail the second video too; in the skipping
        // case it changes nothing.
        video.Mode = RewardedVideoMode.AlwaysReady;
        sim.Click("WinBoost");
        sim.FinishVideo();

        Assert.True(sim.Log.Contains("Ad watching is Finished"));
        // Five times 300 on top of the untouched 100 gives 1600, so the first, unfinished video
        // must have added nothing.
        Assert.Equal(100 + 5 * 300, sim.Prefs("CurrentMoney"));
        Assert.Equal(4, sim.Prefs("LevelNum"));
        Assert.True(sim.RunUntil(() => sim.Engine.Scenes.ActiveScene.BuildIndex == 2, 2f));
        Assert.Equal(2, sim.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, video.ListenerCount);
    }

    [Fact]
    public void ContinueWithNoVideoReadyContinuesAtOnce()
    {
        using var sim = ScreensWorld.Start(video: RewardedVideoMode.NeverReady);
        var game = sim.Level(1);
        var screen = UIContainer.Instance!.ContinueCanvas!;
        sim.StartPlaying(game);

        Die(sim, game, screen);
        sim.Click("ContinueVideo");

        // The missing video is logged as an error, yet the player is not held back: the game goes
        // on in the same click.
        Assert.Contains(new LogEntry(LogLevel.Error, "Ads weren't ready!"), sim.Log.Entries);
        Assert.Equal(ResultTexts.NoVideoContinued, UIContainer.Instance!.Toast!.Shown);
        Assert.False(screen.IsShown);
        Assert.True(game.IsGameActive);
        Assert.Equal(0, sim.Engine.Services.LocalVideo.ListenerCount);
    }

    [Fact]
    public void DieContinueAfterAVideoDieAgainAndRestart()
    {
        using var sim = ScreensWorld.Start(level: 2, coins: 700);
        // Scene 2 is loaded for level 2, so the restart at the end has to come back to the same
        // build index.
        var game = sim.Level(2);
        var ui = UIContainer.Instance!;
        sim.StartPlaying(game);

        Die(sim, game, ui.ContinueCanvas!);
        Assert.Equal("LEVEL 2", sim.Label("UI/Continue Screen/LevelPill/LevelLabel").Text);
        Assert.Equal("700", sim.Label("UI/Continue Screen/CoinPill/CoinsLabel").Text);
        sim.Click("ContinueVideo");
        Assert.True(sim.Log.Contains("Showing ad"));
        Assert.True(ui.ContinueCanvas!.IsShown); // nothing is granted before the video ends
        sim.FinishVideo();
        Assert.True(sim.Log.Contains("Ad watching is Finished"));
        Assert.False(ui.ContinueCanvas.IsShown);
        Assert.True(game.IsGameActive);
        Assert.Equal(0, sim.Engine.Services.LocalVideo.ListenerCount);

        // The continue has been used, so the second death of the same attempt opens the lose
        // screen instead.
        Die(sim, game, ui.LooseCanvas!);
        Assert.False(ui.ContinueCanvas.IsShown);
        sim.Click("LoseRestart");

        Assert.Equal(2, sim.Engine.Scenes.ActiveScene.BuildIndex);
        // The build index is the same before and after a restart, so only a new GameManager shows
        // that the scene was really loaded again.
        Assert.NotSame(game, GameManager.Instance); // a fresh attempt
        Assert.Equal(2, sim.Prefs("LevelNum"));
        Assert.Equal(700, sim.Prefs("CurrentMoney"));
        Assert.Equal(0, sim.Engine.Services.LocalVideo.ListenerCount);
    }

    [Theory]
    [InlineData(false, "ContinueSkip", 1)] // giving up restarts the level
    [InlineData(true, "LoseSkip", 2)] // the lose screen can skip to the next level, unpaid
    public void TheQuietButtonsRestartOrSkipWithoutPaying(bool twice, string button, int level)
    {
        using var sim = ScreensWorld.Start(level: 1, coins: 10);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        sim.StartPlaying(game);
        Die(sim, game, ui.ContinueCanvas!);
        if (twice)
        {
            // Called on the screen directly instead of through its button. A video is ready by
            // default, so it has to finish before the game runs again and can be lost a second
            // time.
            ui.ContinueCanvas!.ContinuePlaying();
            sim.FinishVideo();
            Die(sim, game, ui.LooseCanvas!);
        }

        sim.Click(button);

        // For levels 1 and 2 the stored level and the build index are the same number, so one
        // expected value serves both asserts.
        Assert.Equal(level, sim.Prefs("LevelNum"));
        Assert.Equal(10, sim.Prefs("CurrentMoney"));
        Assert.Equal(level, sim.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotSame(game, GameManager.Instance);
    }

    /// <summary>Wins the level without walking it and waits for the win screen's buttons.</summary>
    private static GameManager OpenWin(Fusewick.Platform.Simulation.SimulationHost sim)
    {
        // The returned game lets callers check later whether this scene is still the one running.
        var game = sim.Level(1);
        sim.StartPlaying(game);
        game.LevelComplete();
        Assert.True(sim.RunUntil(() => UIContainer.Instance!.WinCanvas!.IsShown, 2f));
        // The limit is a little above the two seconds the buttons take after the screen has
        // opened.
        Assert.True(sim.RunUntil(() => sim.Find("WinBoost") is not null, 2.5f));
        sim.StepSeconds(0.5f); // let the buttons pop in
        return game;
    }

    /// <summary>The runner is shot; the screen opens after the delay and its buttons 2 s later.</summary>
    private static void Die(Fusewick.Platform.Simulation.SimulationHost sim, GameManager game, CompleteWindow screen)
    {
        game.GameOver();
        Assert.True(sim.RunUntil(() => screen.IsShown, 2f), "the screen never opened");
        // Two seconds for the buttons to come and half a second for them to settle, so a caller
        // can click right away.
        sim.StepSeconds(2.5f);
    }

    /// <summary>
    /// The C# reference does not become null when the scene is unloaded, so the engine has to be
    /// asked whether the object still lives.
    /// </summary>
    private static bool EngineAlive(GameManager game) => Fusewick.Platform.Core.EngineObject.IsAlive(game);
}
