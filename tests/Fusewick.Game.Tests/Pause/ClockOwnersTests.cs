using System.Globalization;
using Fusewick.Platform.Services;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>
/// Everything that stops the game on a booted level (the shop, the pause, the hidden window, a
/// rewarded video) and the slow motion, overlapping in different orders: the game stays stopped
/// until the last one lets go, and then runs at the speed the last speed setter chose.
/// </summary>
public class ClockOwnersTests
{
    // "shop" / "-shop" open and close the shop, "pause" / "-pause", "hide" / "-hide" the window,
    // "video" / "-video" a rewarded video shown and skipped, "slow" the slow-motion toggle;
    // after each, the time scale in force.
    [Theory]
    [InlineData("shop:0 hide:0 -hide:0 -shop:1")]
    [InlineData("hide:0 shop:0 -shop:0 -hide:1")]
    [InlineData("pause:0 hide:0 -hide:0 -pause:1")]
    [InlineData("slow:0.25 pause:0 -pause:0.25")]
    [InlineData("slow:0.25 pause:0 hide:0 -hide:0 -pause:1")]
    [InlineData("slow:0.25 shop:0 -shop:1")]
    [InlineData("slow:0.25 hide:0 -hide:1")]
    [InlineData("slow:0.25 video:0 -video:0.25")]
    [InlineData("pause:0 video:0 -pause:0 -video:1")]
    [InlineData("video:0 hide:0 -video:0 -hide:1")]
    [InlineData("shop:0 pause:0 -shop:0 slow:0 -pause:0.25")]
    [InlineData("pause:0 shop:0 hide:0 video:0 -shop:0 -video:0 -hide:0 -pause:1")]
    [InlineData("slow:0.25 video:0 shop:0 pause:0 -video:0 -pause:0 slow:0 -shop:1")]
    public void TheGameStaysStoppedUntilTheLastHolderLetsGo(string steps)
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        var video = sim.Engine.Services.LocalVideo;
        video.Mode = RewardedVideoMode.AlwaysReady;
        sim.Step();
        foreach (var step in steps.Split(' '))
        {
            int colon = step.IndexOf(':');
            Do(sim, game, step[..colon]);
            float expected = float.Parse(step[(colon + 1)..], CultureInfo.InvariantCulture);
            sim.Step();
            Assert.Equal(expected, sim.Engine.Time.TimeScale);
            double before = sim.GameTime;
            sim.Step(2);
            Assert.Equal(expected != 0f, sim.GameTime > before);
        }
    }

    [Fact]
    public void AShopThatStaysOpenAcrossAMinimisedWindowKeepsThePressesOnItsShadeAwayFromTheLevel()
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        var tapToPlay = UIContainer.Instance!.TapToPlayText!.GameObject;
        var shop = ShopWindow.Instance!;
        var under = PauseWorld.OpenSpot(sim);
        sim.ClickAt(sim.Image("Shop/Shop Button/OpenButton"));
        Assert.True(shop.IsOpen);

        var social = sim.Engine.Services.LocalSocial;
        social.SetGameVisible(false);
        sim.Step(2);
        social.SetGameVisible(true);
        sim.Step(2);

        // The shade over the level, where no button is.
        sim.Input.PointerPosition = under;
        sim.Tap();
        sim.StepSeconds(2f);
        Assert.True(shop.IsOpen);
        Assert.True(tapToPlay.ActiveSelf);
        Assert.False(game.IsGameActive);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
    }

    private static void Do(SimulationHost sim, GameManager game, string action)
    {
        var video = sim.Engine.Services.LocalVideo;
        switch (action)
        {
            case "shop": ShopWindow.Instance!.SetWindowState(true); break;
            case "-shop": ShopWindow.Instance!.SetWindowState(false); break;
            case "pause": sim.Pause().Pause(); break;
            case "-pause": sim.Pause().Resume(); break;
            case "hide": sim.Engine.Services.LocalSocial.SetGameVisible(false); break;
            case "-hide": sim.Engine.Services.LocalSocial.SetGameVisible(true); break;
            case "slow": game.ToggleSlowMotion(); break;
            case "video":
                video.Show(CompleteWindow.AdsString);
                Assert.True(video.IsShowing);
                break;
            case "-video":
                Assert.True(sim.RunUntil(() => video.CanSkip, 30f));
                video.Skip();
                Assert.False(video.IsShowing);
                break;
            default: throw new ArgumentException($"unknown step '{action}'", nameof(action));
        }
    }
}
