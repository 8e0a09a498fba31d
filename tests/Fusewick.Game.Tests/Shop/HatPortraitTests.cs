using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Shop;

/// <summary>Hats authored without a picture get one rendered from their model.</summary>
public class HatPortraitTests
{
    private static SimulationHost Start()
    {
        return SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "shop"),
            Assemblies = [typeof(GameManager).Assembly],
        });
    }

    [Fact]
    public void AHatWithoutAPictureIsDrawnFromItsOwnPartsAndColours()
    {
        using var sim = Start();
        var item = sim.Engine.Content.LoadAsset<ShopItem>("ShopTestDrawnItem");
        var pixels = item.Sprite?.Texture?.Pixels?.Select(p => p.ToColor()).ToArray();
        Assert.NotNull(pixels);
        Assert.Equal(HatPortrait.Size * HatPortrait.Size, pixels.Length);

        float coverage = HatPortrait.Coverage(item.Sprite!);
        Assert.InRange(coverage, 0.1f, 0.9f);
        // The red crown and the dark brim both show; nothing else of any other hue is there.
        Assert.Contains(pixels, p => p.A > 0.99f && p.R > 0.6f && p.G < 0.3f && p.B < 0.3f);
        Assert.Contains(pixels, p => p.A > 0.99f && p.R < 0.3f && p.G < 0.3f && p.B < 0.3f);
        Assert.DoesNotContain(pixels, p => p.A > 0.5f && p.G > p.R + 0.2f);
        // The corners stay clear: the hat is framed, not cropped.
        Assert.Equal(0f, pixels[0].A);
        Assert.Equal(0f, pixels[^1].A);
    }

    [Fact]
    public void WhatIsInsideTheHeadIsLeftOutOfThePicture()
    {
        using var sim = Start();
        var item = sim.Engine.Content.LoadAsset<ShopItem>("ShopTestSunkItem");
        Assert.Equal(0f, HatPortrait.Coverage(item.Sprite!));
    }

    [Fact]
    public void AnAuthoredPictureIsKept()
    {
        using var sim = Start();
        var item = sim.Engine.Content.LoadAsset<ShopItem>("ShopTestHat0Item");
        Assert.Same(sim.Engine.Content.LoadAsset<Sprite>("ShopTestIcon0"), item.Sprite);
    }

    [Fact]
    public void TheHatIsPaintedAsItWasWhenItsPictureWasAskedFor()
    {
        using var sim = Start();
        var model = sim.Engine.Content.LoadAsset<ShopItem>("ShopTestDrawnItem").Model!;
        // A pitch of this test's own, so no other test has painted this picture before.
        var asked = HatPortrait.Render(model, pitchDegrees: 23f);
        model.SetActive(false);
        try
        {
            // The painting finishes after the change, yet shows the hat as it was.
            Assert.InRange(HatPortrait.Coverage(asked), 0.1f, 0.9f);
            Assert.Equal(0f, HatPortrait.Coverage(HatPortrait.Render(model, pitchDegrees: 23f)));
        }
        finally
        {
            model.SetActive(true);
        }
    }
}
