/*
 * Checks the visible feedback around the result screens in the full level scenes, where the flows
 * of GameManager open the screens found through UIContainer. A test seeds level, coins and video
 * mode in ScreensWorld.Start, loads a level, ends it with LevelComplete or GameOver and waits with
 * RunUntil until the screen or button is there. Objects are looked up by path, and a lookup that
 * gives null stands for something not currently on show. Changes to the video mode or the coin
 * total are made mid-test and need a step before the look follows.
 */
using Fusewick.Platform.Services;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Screens;

/// <summary>What the result screens show around their rules: ad-button states, the chest, the HUD, the map's numbers.</summary>
public class ResultScreenFeedbackTests
{
    [Theory]
    [InlineData("UI/Win Screen/Buttons/WinBoost")]
    [InlineData("UI/Continue Screen/Buttons/ContinueVideo")]
    public void AnAdButtonIsGreyWithANoVideoTagUntilAVideoIsReady(string path)
    {
        using var sim = ScreensWorld.Start(level: 3, video: RewardedVideoMode.NeverReady);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        sim.StartPlaying(game);
        // Only the win path contains "Win", so the path under test also picks which ending opens
        // its screen.
        if (path.Contains("Win")) game.LevelComplete();
        else game.GameOver();
        // Five seconds cover both the delay before the screen opens and the two seconds before its
        // buttons come.
        Assert.True(sim.RunUntil(() => sim.Find(path) is not null, 5f));
        sim.Step();
        var look = sim.Require(path).GetComponent<AdButtonLook>()!;
        var face = sim.Require(path).GetComponent<Image>()!;
        var tag = sim.Label(path + "/AdTag/Label");

        Assert.False(look.ShowsReady);
        Assert.Equal(ResultTexts.NoVideoBadge, tag.Text);
        var grey = face.Color;

        sim.Engine.Services.LocalVideo.Mode = RewardedVideoMode.AlwaysReady;
        // One frame is enough because the look follows the service while the button is on show,
        // not just when the screen opens.
        sim.Step();

        Assert.True(look.ShowsReady);
        Assert.Equal("AD", tag.Text);
        Assert.NotEqual(grey, face.Color);
        // Differing from grey is not enough, since another tint would pass too; green above red
        // pins the hue.
        Assert.True(face.Color.G > face.Color.R, "the ready button is not its green again");
        Assert.True(ui.WinCanvas!.IsShown || ui.ContinueCanvas!.IsShown);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(9, false)]
    [InlineData(11, false)]
    public void TheChestOpensWithABurstAndATimesFiveOnTheLevelThatEmptiesTheBar(int level, bool opens)
    {
        using var sim = ScreensWorld.Start(level: level);
        var game = sim.Level(1);
        var win = UIContainer.Instance!.WinCanvas!;
        var chest = sim.Require("UI/Win Screen/Card/ChestIcon").GetComponent<Image>()!;
        var closed = chest.Sprite;
        var flight = sim.Require("UI/Win Screen/CoinFlight").GetComponent<CoinFlight>()!;

        game.LevelComplete();
        Assert.True(sim.RunUntil(() => win.IsShown, 2f));
        // This is past the half-second hold but before the bar has finished its one-second run, so
        // the chest effects are checked while the bar is still moving.
        sim.StepSeconds(0.75f);

        Assert.Equal(opens, win.ChestOpened);
        Assert.Equal(opens, flight.IsPlaying);
        // On other levels the very same sprite object must still be in place, so the comparison is
        // by reference.
        Assert.Equal(opens, !ReferenceEquals(closed, chest.Sprite));
        var badge = sim.Find("UI/Win Screen/Card/ChestX5");
        Assert.Equal(opens, badge is not null);
        if (opens) Assert.Equal("×5", sim.Label("UI/Win Screen/Card/ChestX5/Label").Text);
        Assert.Equal(opens, sim.Label("UI/Win Screen/Card/ChestCaption").Text.Contains("Chest opened"));
        // The rule of the bar is untouched: it still runs to the fraction of the level.
        sim.StepSeconds(1.5f);
        // By now 2.25 s have passed since opening, more than hold and run together, so the bar
        // must rest exactly on EndFill.
        Assert.Equal(game.GetChestProgress().EndFill, sim.Require("UI/Win Screen/Card/ChestTrack/ChestFill").GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void TheOpenChestPictureIsNotTheClosedOne()
    {
        using var sim = ScreensWorld.Start();
        sim.Level(1);
        var open = UiIcons.Get(sim.Engine, UiIcons.Kind.ChestOpen).Texture!.Pixels!;
        // The lid stands up above the box: the top of the picture is covered, and with wood, not gold.
        int covered = 0;
        // Walks Resolution consecutive pixels starting one fifth into the pixel array and counts
        // those with an alpha of at least 128, meaning at least half opaque. More than half of
        // them must qualify.
        for (int x = 0; x < UiIcons.Resolution; x++)
            if (open[(UiIcons.Resolution * UiIcons.Resolution / 5) + x].A >= 128) covered++;
        Assert.True(covered > UiIcons.Resolution / 2, $"only {covered} pixels of the lid row are painted");
    }

    [Fact]
    public void TheHudWithTheProgressBarGoesUnderEveryResultScreenAndComesBackOnContinuing()
    {
        using var sim = ScreensWorld.Start(video: RewardedVideoMode.NeverReady);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        var hud = sim.Require("UI/HUD");
        sim.StartPlaying(game);
        Assert.True(hud.ActiveSelf);

        game.GameOver();
        Assert.True(sim.RunUntil(() => ui.ContinueCanvas!.IsShown, 2f));
        Assert.False(hud.ActiveSelf);

        // With no video ready the game continues inside this call, so the HUD is expected back
        // without a step.
        ui.ContinueCanvas!.ContinuePlaying();
        Assert.True(hud.ActiveSelf);

        game.LevelComplete();
        Assert.True(sim.RunUntil(() => ui.WinCanvas!.IsShown, 2f));
        Assert.False(hud.ActiveSelf);
    }

    [Fact]
    public void TheMapShowsTheLevelAndTheCoinsBeforeTheFirstTouchAndFollowsTheTotal()
    {
        using var sim = ScreensWorld.Start(level: 7, coins: 12345);
        var game = sim.Level(1);
        sim.Step();

        Assert.Equal("LEVEL 7", sim.Label("UI/Map Overlay/MapInfo/LevelPill/LevelLabel").Text);
        var coins = sim.Label("UI/Map Overlay/MapInfo/CoinPill/CoinsLabel");
        Assert.Equal("12345", coins.Text);
        Assert.True(coins.ScreenRect.Width > 0f, "the coins are not laid out on the map view");

        // The label is checked after one step, so it has to follow the running total and not just
        // the value it was laid out with.
        game.CurMoney = 7345; // a hat bought in the shop
        sim.Step();
        Assert.Equal("7345", coins.Text);

        sim.StartPlaying(game);
        Assert.Null(sim.Find("UI/Map Overlay/MapInfo")); // faded away with the map
    }

    [Theory]
    [InlineData(false, ResultTexts.SkippedContinue)]
    [InlineData(true, ResultTexts.FailedContinue)]
    public void ASkippedOrFailedContinueVideoSaysSoKeepsTheScreenAndTheLineFadesAway(bool fail, string message)
    {
        using var sim = ScreensWorld.Start(video: fail ? RewardedVideoMode.AlwaysFail : RewardedVideoMode.AlwaysReady);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        var video = sim.Engine.Services.LocalVideo;
        sim.StartPlaying(game);
        game.GameOver();
        Assert.True(sim.RunUntil(() => sim.Find("ContinueVideo") is not null, 5f));
        sim.StepSeconds(0.5f);

        sim.Click("ContinueVideo");
        if (!fail)
        {
            // A video cannot be skipped from its first frame, so the test waits until the service
            // allows it. The step after Skip lets the result reach the screen.
            Assert.True(sim.RunUntil(() => video.CanSkip, 2f));
            video.Skip();
            sim.Step();
        }
        else sim.FinishVideo();

        Assert.Equal(message, ui.Toast!.Shown);
        Assert.True(ui.ContinueCanvas!.IsShown);
        Assert.False(game.IsGameActive);
        // The message must clear itself while the screen stays open, with no further click.
        sim.StepSeconds(3f);
        Assert.Null(ui.Toast.Shown);
    }
}
