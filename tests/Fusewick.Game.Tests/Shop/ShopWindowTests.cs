/*
 * Checks the shop's rules on small catalogues of test hats, with ShopWorld building a simulation
 * from the level, money, hats and stored choices in a ShopRig. Most rules are driven directly,
 * through SetWindowState and a cell's ItemButton, and one test clicks images on the screen
 * instead. Owned hats are a bit mask in which bit n stands for hat n, so hats 0 and 2 give 5,
 * while the selected hat is stored as a plain number. A choice is stored at the click, but the
 * runner changes hats only when the shop closes.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Shop;

/// <summary>The shop's rules: what is offered, what it costs, what is owned and worn, and the paused clock.</summary>
public class ShopWindowTests
{
    [Fact]
    public void FirstLaunchOwnsAndWearsHatZeroAndLocksWhatLevelOneDoesNotOffer()
    {
        using var sim = ShopWorld.Start(new ShopRig { Hats = 10 });
        var shop = sim.Shop();
        Assert.Equal(0, shop.CurHatNum);
        // Bit 0 alone: hat 0 is owned without having been bought.
        Assert.Equal(1, shop.BoughtHatsInt);
        Assert.Equal(10, shop.Cells.Count);

        var first = sim.Cell(0);
        Assert.Equal("SELECTED", first.Price());
        Assert.True(first.TagShown());
        Assert.Equal(ShopWorld.Selected, first.Tint());
        // At level 1 the last hat offered is 1 / 2 + 3 = 3 in whole numbers, so cells 0 to 3 show
        // their own pictures and the lock starts at cell 4.
        for (int i = 0; i <= 3; i++) Assert.Same(shop.Catalogue[i].Sprite, sim.Cell(i).ItemImage!.Sprite);
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal("5000", sim.Cell(i).Price());
            Assert.True(sim.Cell(i).TagShown());
            Assert.Equal(ShopWorld.Unlocked, sim.Cell(i).Tint());
        }
        var lockSprite = sim.Cell(4).ItemImage!.Sprite;
        Assert.Equal("ShopTestLock", lockSprite?.Name);
        for (int i = 4; i < 10; i++)
        {
            Assert.Same(lockSprite, sim.Cell(i).ItemImage!.Sprite);
            Assert.Equal(ShopWorld.Locked, sim.Cell(i).Tint());
            Assert.False(sim.Cell(i).TagShown());
        }
        Assert.False(shop.IsOpen);
        Assert.Equal(["ShopTestHat0"], sim.WornHats());
    }

    /// <summary>
    /// The level is halved in whole numbers, so levels 2 and 3 both end at hat 4. Level 13 gives 6
    /// + 3 = 9, the last of the ten hats.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(13, 9)]
    public void HatsUpToHalfTheLevelPlusThreeAreOfferedAndTheRestIgnoreClicks(int level, int lastOffered)
    {
        using var sim = ShopWorld.Start(new ShopRig { Level = level, Hats = 10, Money = 100000 });
        var lockSprite = sim.Engine.Content.LoadAsset<Fusewick.Platform.UI.Sprite>("ShopTestLock");
        for (int i = 0; i < 10; i++)
            Assert.Equal(i > lastOffered, ReferenceEquals(sim.Cell(i).ItemImage!.Sprite, lockSprite));

        sim.Shop().SetWindowState(true);
        // At level 13 all ten hats are offered and there is no locked cell left to click.
        if (lastOffered + 1 < 10)
        {
            // The money would cover this hat many times over, so only the lock can be what refuses
            // the click.
            sim.Cell(lastOffered + 1).ItemButton!.Click();
            Assert.Equal(100000, sim.Money());
            Assert.Equal(1, sim.Bought());
            Assert.Equal(0, sim.SelectedNum());
        }
        sim.Cell(lastOffered).ItemButton!.Click();
        // Hat 0 stays owned beside the new one: for hat 3 the mask is 1 + 8 = 9.
        Assert.Equal(1 | (1 << lastOffered), sim.Bought());
        Assert.Equal(lastOffered, sim.SelectedNum());
    }

    /// <summary>
    /// The price is 5000 and must be exceeded: 5000 coins buy nothing, 5001 leave 1. Buying hat 2
    /// turns the mask from 1 into 1 + 4 = 5, and hat 3 turns it into 1 + 8 = 9.
    /// </summary>
    [Theory]
    [InlineData(5000, 2, 5000, 1, 0)]
    [InlineData(4999, 2, 4999, 1, 0)]
    [InlineData(5001, 2, 1, 5, 2)]
    [InlineData(5001, 3, 1, 9, 3)]
    [InlineData(12000, 1, 7000, 3, 1)]
    public void BuyingNeedsMoreThanThePriceAndSelectsTheHat(int money, int hat, int moneyAfter, int boughtAfter, int selectedAfter)
    {
        using var sim = ShopWorld.Start(new ShopRig { Money = money });
        var shop = sim.Shop();
        shop.SetWindowState(true);
        var coins = sim.Find("CoinsLabel")!.GetComponent<Fusewick.Platform.UI.Label>()!;
        Assert.Equal(money.ToString(), coins.Text);

        sim.Cell(hat).ItemButton!.Click();

        Assert.Equal(moneyAfter, sim.Money());
        Assert.Equal(boughtAfter, sim.Bought());
        Assert.Equal(selectedAfter, sim.SelectedNum());
        // The stored values are checked before this wait, as they change with the click; the label
        // needs the time to reach the new total.
        sim.StepSeconds(1f); // a purchase counts the total down
        Assert.Equal(moneyAfter.ToString(), coins.Text);
        // Each purchase costs something, so changed money tells the rows that buy from the rows
        // that are refused.
        bool bought = moneyAfter != money;
        Assert.Equal(bought ? "SELECTED" : "5000", sim.Cell(hat).Price());
        Assert.Equal(bought ? ShopWorld.Selected : ShopWorld.Unlocked, sim.Cell(hat).Tint());
        // Hat 0 is still owned; once another is picked its tag (and so its stale "SELECTED") is hidden.
        Assert.Equal(!bought, sim.Cell(0).TagShown());
        Assert.Equal(bought ? ShopWorld.Unlocked : ShopWorld.Selected, sim.Cell(0).Tint());
    }

    [Fact]
    public void AnOwnedHatIsPickedForFreeAndTheRunnerWearsItWhenTheShopCloses()
    {
        // The mask 0b1101 marks hats 0, 2 and 3 as owned. With 300 coins no hat could be paid for,
        // so a successful pick must be free.
        using var sim = ShopWorld.Start(new ShopRig { Money = 300, Bought = 0b1101 });
        var shop = sim.Shop();
        shop.SetWindowState(true);

        sim.Cell(3).ItemButton!.Click();
        Assert.Equal(3, sim.SelectedNum());
        Assert.Equal(300, sim.Money());
        Assert.Equal(0b1101, sim.Bought());
        Assert.True(sim.Cell(3).TagShown());
        Assert.False(sim.Cell(0).TagShown());
        Assert.Equal(ShopWorld.Selected, sim.Cell(3).Tint());
        sim.Step();
        Assert.Equal(["ShopTestHat0"], sim.WornHats()); // not before the shop closes

        shop.SetWindowState(false);
        sim.Step();
        Assert.Equal(["ShopTestHat3"], sim.WornHats());
        Assert.Same(shop.Catalogue[3].Model, shop.GetSelectedHat());

        // A second visit starts from hat 3, which shows that the tag follows the choice and is not
        // tied to hat 0.
        shop.SetWindowState(true);
        sim.Cell(2).ItemButton!.Click();
        Assert.Equal(2, sim.SelectedNum());
        Assert.False(sim.Cell(3).TagShown());
    }

    /// <summary>
    /// Closing sets the scale to 1 and does not restore the earlier value, so a game that was
    /// slowed to 0.25 or stopped at 0 runs at full speed afterwards.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void OpeningStopsTheClockAndClosingAlwaysRestartsItAtOne(float before)
    {
        using var sim = ShopWorld.Start(new ShopRig());
        var time = sim.Engine.Time;
        time.TimeScale = before;
        var shop = sim.Shop();

        shop.SetWindowState(true);
        Assert.True(shop.IsOpen);
        Assert.Equal(0f, time.TimeScale);
        double frozen = time.Time;
        // Frames still run during this second; only the game's time must stand still.
        sim.StepSeconds(1f);
        Assert.Equal(frozen, time.Time);

        shop.SetWindowState(false);
        Assert.False(shop.IsOpen);
        Assert.Equal(1f, time.TimeScale);
        sim.StepSeconds(0.5f);
        Assert.True(time.Time > frozen);
    }

    [Fact]
    public void ThePlayersClicksReachTheShopWhileTheClockStandsStill()
    {
        // One purchase is affordable: 9000 - 5000 leaves the 4000 checked below.
        using var sim = ShopWorld.Start(new ShopRig { Money = 9000 });
        var open = sim.Find("OpenButton")!.GetComponent<Fusewick.Platform.UI.Image>()!;
        sim.ClickAt(open);
        Assert.True(sim.Shop().IsOpen);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);

        // The click lands on one of the cell's images and has to find its way to the button,
        // unlike the direct ItemButton calls in other tests.
        sim.ClickAt(sim.Cell(2).RecolorImgs[0]);
        Assert.Equal(4000, sim.Money());
        Assert.Equal(2, sim.SelectedNum());

        var close = sim.Find("Close")!.GetComponent<Fusewick.Platform.UI.Image>()!;
        sim.ClickAt(close);
        Assert.False(sim.Shop().IsOpen);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        Assert.Equal(["ShopTestHat2"], sim.WornHats());
    }

    [Fact]
    public void ThePanelPopsInOnTheRealClock()
    {
        using var sim = ShopWorld.Start(new ShopRig());
        var panel = sim.Find("Panel")!.Transform;
        sim.Shop().SetWindowState(true);
        // Read before any step, so the panel must already be small when the window opens. It then
        // grows to full size although the time scale is 0.
        Assert.True(panel.LocalScale.X < 0.95f);
        sim.StepSeconds(0.5f);
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void TheShopButtonGoesOnceThePlayIsUnderWay()
    {
        using var sim = ShopWorld.Start(new ShopRig());
        var button = sim.Find("OpenButton")!;
        Assert.True(button.ActiveSelf);
        // A short touch starts the play, just as a player's first tap would.
        sim.Hold();
        sim.Step();
        sim.Release();
        Assert.True(sim.RunUntil(() => sim.Find<GameManager>()!.IsGameActive, 2f));
        // One more frame lets the shop react to the game having become active.
        sim.Step();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void ThePickAndThePurchasesSurviveARestart()
    {
        var prefs = new MemoryPreferenceBackend();
        // Two purchases cost 10000 of the 20000 coins. Hat 3 is clicked last and so is the one
        // selected.
        using (var sim = ShopWorld.Start(new ShopRig { Money = 20000, Prefs = prefs }))
        {
            sim.Shop().SetWindowState(true);
            sim.Cell(1).ItemButton!.Click();
            sim.Cell(3).ItemButton!.Click();
            sim.Shop().SetWindowState(false);
            sim.Step();
        }
        // This rig names only the backend, so the money, the mask and the choice below come from
        // the first run. The mask 0b1011 holds hats 0, 1 and 3.
        using var again = ShopWorld.Start(new ShopRig { Prefs = prefs });
        Assert.Equal(0b1011, again.Bought());
        Assert.Equal(10000, again.Money());
        Assert.Equal(["ShopTestHat3"], again.WornHats());
        Assert.Equal("SELECTED", again.Cell(3).Price());
        Assert.False(again.Cell(1).TagShown());
    }

    /// <summary>
    /// Three hats leave numbers 0 to 2 valid. The first two rows store a choice outside that range,
    /// the other two an owned bit beyond it: bit 7, and bit 31, which makes the mask negative.
    /// </summary>
    [Theory]
    [InlineData(7, 0b1, "[ShopWindow.CurHatNum]")]
    [InlineData(-1, 0b1, "[ShopWindow.CurHatNum]")]
    [InlineData(0, 0b1000_0001, "[ShopWindow.PopulateShop]")]
    [InlineData(2, int.MinValue | 0b111, "[ShopWindow.PopulateShop]")]
    public void AStoredHatBeyondAShrunkenCatalogueFallsBackToHatZeroAndIsKept(int selected, int bought, string warning)
    {
        using var sim = ShopWorld.Start(new ShopRig { Hats = 3, Selected = selected, Bought = bought, Money = 20000 });
        var shop = sim.Shop();
        // Only a choice outside 0 to 2 falls back to hat 0. In the last row hat 2 is valid and
        // stays on, as its fault lies in the mask alone.
        int expectedWorn = selected is >= 0 and < 3 ? selected : 0;
        Assert.Same(shop.Catalogue[expectedWorn].Model, shop.GetSelectedHat());
        Assert.Equal([$"ShopTestHat{expectedWorn}"], sim.WornHats());
        Assert.Equal("SELECTED", sim.Cell(expectedWorn).Price());
        Assert.Equal(ShopWorld.Selected, sim.Cell(expectedWorn).Tint());

        // Opening and closing again must neither overwrite the stored values nor repeat the
        // warning, hence one entry after three rounds.
        for (int round = 0; round < 3; round++)
        {
            shop.SetWindowState(true);
            shop.SetWindowState(false);
            sim.Step();
        }
        Assert.Equal(selected, sim.SelectedNum());
        Assert.Equal(bought, sim.Bought());
        Assert.Equal(1, sim.Log.Count(warning));
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));

        // Buying in the shrunken catalogue keeps the bits beyond it too.
        shop.SetWindowState(true);
        sim.Cell(1).ItemButton!.Click();
        // The new bit is added to the mask as stored, so 0b1000_0001 becomes 0b1000_0011. In the
        // last row hat 1 is owned already and the mask stays the same.
        Assert.Equal(bought | 0b10, sim.Bought());
        Assert.Equal(1, sim.SelectedNum());
    }

    [Fact]
    public void HatsBeyondWhatTheOwnedRecordHoldsStayLocked()
    {
        // Level 100 would offer hats up to 100 / 2 + 3 = 53, so the level locks none of the 33.
        // What stops hats 31 and 32 is the int mask, where hat 30 is the last one the shop sells.
        using var sim = ShopWorld.Start(new ShopRig { Hats = 33, Level = 100, Money = 100000 });
        var lockSprite = sim.Engine.Content.LoadAsset<Fusewick.Platform.UI.Sprite>("ShopTestLock");
        Assert.Equal(33, sim.Shop().Cells.Count);
        Assert.NotSame(lockSprite, sim.Cell(30).ItemImage!.Sprite);
        Assert.Same(lockSprite, sim.Cell(31).ItemImage!.Sprite);
        Assert.Same(lockSprite, sim.Cell(32).ItemImage!.Sprite);
        Assert.Equal(1, sim.Log.Count("[ShopWindow.PopulateShop] The catalogue holds 33 hats"));

        sim.Shop().SetWindowState(true);
        // Hat 31 is refused although the money is there; hat 30, next to it, is sold for 5000 and
        // sets bit 30.
        sim.Cell(31).ItemButton!.Click();
        Assert.Equal(100000, sim.Money());
        sim.Cell(30).ItemButton!.Click();
        Assert.Equal(95000, sim.Money());
        Assert.Equal(1 | (1 << 30), sim.Bought());
    }
}
