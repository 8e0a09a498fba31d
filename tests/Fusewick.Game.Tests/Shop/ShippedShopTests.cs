/*
 * Runs the shipped content instead of fixtures, checking the hat catalogue, the portraits and the
 * shop screen through simulated clicks. StartShipped starts the simulation at 30 frames a second,
 * and OpenShippedShop builds on it: it stores money and level 3, loads ShopScene and clicks the
 * shop open. Preferences are written before the simulation starts, because the shop takes its
 * coins, level and owned hats from them. The restart test hands one preference backend to two
 * simulations in turn, so the second sees what the first stored.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Shop;

/// <summary>The shop as shipped: its catalogue of hats and its screen in a level-like scene.</summary>
public class ShippedShopTests
{
    /// <summary>
    /// The backend stays in the caller's hands, so a test can fill it before the start or pass it
    /// on to a second run.
    /// </summary>
    private static SimulationHost StartShipped(MemoryPreferenceBackend? prefs = null)
    {
        return SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = ContentLocator.RequireShipped(),
            FrameTime = 1f / 30f,
            Preferences = prefs,
            Assemblies = [typeof(GameManager).Assembly],
        });
    }

    [Fact]
    public void TheCatalogueOffersANewHatEverySecondLevelForThirtyLevelsEachDistinct()
    {
        using var sim = StartShipped();
        var shop = sim.Engine.Content.LoadTemplate("ShopUi").GetComponent<ShopWindow>()!;
        var catalogue = shop.Catalogue;
        // Hats up to level / 2 + 3 are offered, so level 30 reaches hat 18, and counting hat 0
        // that takes at least 19 hats. The upper bound is the number the shop can sell, as hat
        // numbers end at MaxHatNum.
        Assert.InRange(catalogue.Count, (30 / 2) + 3 + 1, ShopWindow.MaxHatNum + 1);

        // Both sets rely on Add returning false for a value they already hold, which turns a
        // repeat into a failure that names the item.
        var models = new HashSet<GameObject>();
        var pictures = new HashSet<string>();
        foreach (var item in catalogue)
        {
            Assert.NotNull(item.Model);
            Assert.True(models.Add(item.Model), $"{item.Name} repeats a model");
            var renderers = new List<MeshRenderer>();
            item.Model.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.True(renderers.Count >= 2, $"{item.Model.Name} is built from {renderers.Count} part(s)");
            Assert.All(renderers, r => Assert.False(r.CastShadows));
            Assert.NotNull(item.Sprite);
            Assert.True(HatPortrait.Coverage(item.Sprite) > 0.08f, $"{item.Name}'s picture is nearly empty");
            var pixels = item.Sprite.Texture!.Pixels!;
            // The hash is taken over the pixels, so two separate sprites with the same picture
            // still count as a repeat.
            Assert.True(pictures.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan())))), $"{item.Name} looks like another hat");
        }
    }

    [Fact]
    public void BuyingAHatInTheShippedShopPutsItOnTheShippedRunnerAndItStaysThereAfterARestart()
    {
        // Level 3 offers hats up to 3 / 2 + 3 = 4, so hat 4 is the dearest test of the offer
        // limit, and 6000 coins leave 1000 after the price of 5000.
        var prefs = new MemoryPreferenceBackend();
        var data = prefs.Load();
        data.SetInt("CurrentMoney", 6000);
        data.SetInt("LevelNum", 3);
        prefs.TrySave(data, out _);
        // The runner needs a path to stand on, so its _splines override points at a container that
        // holds one straight spline.
        const string scene = """
            { "objects": [
              { "id": "game", "name": "Game", "components": [ { "type": "GameManager" } ] },
              { "id": "shop", "template": "ShopUi" },
              { "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [ { "position": [0, 0, 0] }, { "position": [0, 0, -30] } ] } ] },
              { "id": "variants", "name": "Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path" } ] } ] },
              { "id": "runner", "template": "Runner", "overrides": [ { "type": "ActorController", "_splines": { "ref": "variants" } } ] }
            ] }
            """;
        // Declared outside the block because the name is compared again after the first simulation
        // has been disposed.
        string bought;
        using (var sim = StartShipped(prefs))
        {
            sim.LoadText(scene);
            sim.Step();
            var shop = sim.Shop();
            // With nothing bought yet the runner wears hat 0 of the shipped catalogue.
            Assert.Equal(["HatCap"], sim.WornHats());

            sim.ClickAt(sim.Find("OpenButton")!.GetComponent<Fusewick.Platform.UI.Image>()!);
            Assert.True(shop.IsOpen);
            sim.ClickAt(shop.Cells[4].RecolorImgs[0]);
            Assert.Equal(1000, sim.Money());
            Assert.Equal(4, sim.SelectedNum());
            sim.ClickAt(sim.Find("Close")!.GetComponent<Fusewick.Platform.UI.Image>()!);
            bought = shop.Catalogue[4].Model!.Name;
            Assert.Equal([bought], sim.WornHats());
            Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
            Assert.Equal(0, sim.Log.CountLevel(LogLevel.Warning));
        }
        // No money, level or hat is set again here, so what this run shows can only come from what
        // the first one stored.
        using var again = StartShipped(prefs);
        again.LoadText(scene);
        again.Step();
        Assert.Equal([bought], again.WornHats());
        Assert.Equal("SELECTED", again.Cell(4).Price());
    }

    /// <summary>
    /// There is no runner in this scene, so tests on it look at the portrait in the shop panel and
    /// not at worn hats.
    /// </summary>
    private const string ShopScene = """
        { "objects": [
          { "id": "game", "name": "Game", "components": [ { "type": "GameManager" } ] },
          { "id": "shop", "template": "ShopUi" }
        ] }
        """;

    /// <summary>
    /// Gives the simulation back with the shop open and so with the game's clock stopped. The
    /// caller owns it and must dispose it.
    /// </summary>
    private static SimulationHost OpenShippedShop(int money)
    {
        var prefs = new MemoryPreferenceBackend();
        var data = prefs.Load();
        data.SetInt("CurrentMoney", money);
        data.SetInt("LevelNum", 3);
        prefs.TrySave(data, out _);
        var sim = StartShipped(prefs);
        sim.LoadText(ShopScene);
        sim.Step();
        sim.ClickAt(sim.Find("OpenButton")!.GetComponent<Fusewick.Platform.UI.Image>()!);
        Assert.True(sim.Shop().IsOpen);
        return sim;
    }

    [Fact]
    public void WhenTheShopFirstOpensEveryOfferedHatShowsItsOwnPaintedPortrait()
    {
        using var sim = OpenShippedShop(0);
        var shop = sim.Shop();
        // The last cell is locked at level 3, as the catalogue runs far beyond hat 4, so its
        // picture serves as the lock to compare with.
        var lockSprite = shop.Cells[^1].ItemImage!.Sprite;
        var seen = new HashSet<string>();
        // Level 3 offers hats 0 to 4.
        for (int i = 0; i <= 4; i++)
        {
            var image = shop.Cells[i].ItemImage!;
            Assert.True(image.Enabled && image.GameObject.ActiveInHierarchy, $"hat {i}'s picture is hidden");
            Assert.Same(shop.Catalogue[i].Sprite, image.Sprite);
            Assert.NotSame(lockSprite, image.Sprite);
            var pixels = image.Sprite!.Texture!.Pixels!;
            Assert.Equal(HatPortrait.Size * HatPortrait.Size, pixels.Length);
            Assert.True(HatPortrait.Coverage(image.Sprite) > 0.08f, $"hat {i}'s picture is nearly empty");
            // Comparing hashes of the pixels catches two cells that show the same picture through
            // different sprite objects.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan())))), $"hat {i} shows another hat's picture");
        }
        // The runner's portrait wears the selected hat, and the head under it is painted too.
        var hat = sim.Require("ShopUi/Shop Window/Panel/Portrait/Hat").GetComponent<Fusewick.Platform.UI.Image>()!;
        Assert.Same(shop.Catalogue[0].Sprite, hat.Sprite);
        var head = sim.Require("ShopUi/Shop Window/Panel/Portrait/Head").GetComponent<Fusewick.Platform.UI.Image>()!;
        // These are raw byte pixels, so 255 is full opacity; one such pixel is enough to show that
        // the head was painted.
        Assert.Contains(head.Sprite!.Texture!.Pixels!, p => p.A == 255);
    }

    /// <summary>
    /// A purchase needs more than the price of 5000, so the shortfall is counted up to 5001: with
    /// 1200 coins it is 5001 - 1200 = 3801.
    /// </summary>
    [Theory]
    [InlineData(5000, "1 more coin needed")] // exactly the price is not enough
    [InlineData(1200, "3801 more coins needed")]
    [InlineData(0, "5001 more coins needed")]
    public void ATapOnAHatTooDearShakesItsPriceSaysWhatIsMissingAndTriesItOn(int money, string missing)
    {
        using var sim = OpenShippedShop(money);
        var shop = sim.Shop();
        var tag = shop.Cells[2].DisableIfUnlocked!.GetComponent<Fusewick.Platform.UI.UiRect>()!;
        // Taken before the click, since the shake moves the tag and must bring it back to exactly
        // this position.
        var home = tag.AnchoredPosition;
        var portrait = sim.Require("ShopUi/Shop Window/Panel/Portrait/Hat").GetComponent<Fusewick.Platform.UI.Image>()!;
        Assert.Same(shop.Catalogue[0].Sprite, portrait.Sprite);

        sim.ClickAt(shop.Cells[2].RecolorImgs[0]);
        sim.Step();

        Assert.Equal(money, sim.Money());
        Assert.Contains(missing, shop.Message);
        Assert.True(shop.IsShakingPrice);
        Assert.NotEqual(home, tag.AnchoredPosition);
        // Trying on changes only the portrait. The stored choice, checked below, stays at hat 0,
        // and the coins are untouched.
        Assert.Equal(2, shop.PortraitHatNum);
        Assert.Same(shop.Catalogue[2].Sprite, portrait.Sprite);
        Assert.Equal(0, sim.SelectedNum());

        sim.StepSeconds(3f); // on the real clock, with the game's clock stopped
        Assert.False(shop.IsShakingPrice);
        Assert.Equal(home, tag.AnchoredPosition);
        Assert.Null(shop.Message);
    }

    [Fact]
    public void APurchasePopsTheCellAndCountsTheTotalDown()
    {
        using var sim = OpenShippedShop(8000);
        var shop = sim.Shop();
        var coins = sim.Require("ShopUi/Shop Window/Panel/CoinPill/CoinsLabel").GetComponent<Fusewick.Platform.UI.Label>()!;

        sim.ClickAt(shop.Cells[3].RecolorImgs[0]);
        // The label is read right after the click, before more frames pass, so the list starts
        // near the old total.
        var shown = new List<int> { int.Parse(coins.Text) };
        sim.Step();

        // The stored money drops by the full 5000 at once; only the label takes time to follow.
        Assert.Equal(3000, sim.Money());
        Assert.True(shop.IsPoppingCell);
        Assert.True(shop.Cells[3].Transform.LocalScale.X > 1f, "the bought cell does not pop");
        Assert.Equal(3, shop.PortraitHatNum);
        // Thirty frames at 1/30 s are one second, by which time both the count and the pop must
        // have ended.
        for (int i = 0; i < 30; i++)
        {
            sim.Step();
            shown.Add(int.Parse(coins.Text));
        }
        // A list equal to its own descending sort never rises; repeated values are allowed. The
        // next check asks for a value strictly between 8000 and 3000, so a label that jumps
        // straight to the end fails.
        Assert.Equal(shown.OrderByDescending(v => v), shown);
        Assert.Contains(shown, v => v < 8000 && v > 3000);
        Assert.Equal(3000, shown[^1]);
        Assert.False(shop.IsPoppingCell);
        Assert.Equal(1f, shop.Cells[3].Transform.LocalScale.X);
    }
}
