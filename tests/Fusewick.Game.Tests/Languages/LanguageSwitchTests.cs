/*
 * Switches the language to German around texts that code replaces at run time, and checks that
 * both the replacement and the text restored afterwards come from the table then in use.
 */
using Fusewick.Game.Tests.Pause;
using Fusewick.Platform.Services;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Languages;

/// <summary>Texts that code swaps in and out follow the language too.</summary>
public class LanguageSwitchTests
{
    [Fact]
    public void TheAdTagSaysNoVideoAndBackInTheLanguageInUse()
    {
        using var sim = PauseWorld.Start();
        TextTables.Of(sim.Engine).SetLanguage("de");
        sim.Engine.Services.LocalVideo.Mode = RewardedVideoMode.NeverReady;
        UIContainer.Instance!.WinCanvas!.SetEnabled(true);
        sim.StepSeconds(3f);
        var tag = sim.Require("UI/Win Screen/Buttons/WinBoost/AdTag/Label").GetComponent<Label>()!;
        Assert.Equal("KEIN VIDEO", tag.Text);

        // Only the video mode changes here, so the tag has to notice it by itself within one
        // frame.
        sim.Engine.Services.LocalVideo.Mode = RewardedVideoMode.AlwaysReady;
        sim.Step();
        Assert.Equal("VIDEO", tag.Text);
    }

    [Fact]
    public void TheShopsLineUnderTheHatsComesBackInTheLanguageChosenMeanwhile()
    {
        using var sim = PauseWorld.Start();
        var shop = ShopWindow.Instance!;
        shop.SetWindowState(true);
        sim.Step();
        sim.ClickAt(shop.Cells[2].RecolorImgs[0]);
        Assert.Contains("more coins needed", shop.Message);

        // The language changes while the coin message is still showing, so the hint that returns
        // after it cannot be a copy saved beforehand.
        TextTables.Of(sim.Engine).SetLanguage("de");
        sim.StepSeconds(5f);
        Assert.Null(shop.Message);
        Assert.Contains("neuer Hut", sim.Require("Shop/Shop Window/Panel/Hint").GetComponent<Label>()!.Text);
    }
}
