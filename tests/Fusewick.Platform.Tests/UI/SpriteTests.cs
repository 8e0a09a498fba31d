using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class SpriteTests
{
    public static TheoryData<SpriteShape> Shapes()
    {
        var data = new TheoryData<SpriteShape>();
        foreach (var shape in Enum.GetValues<SpriteShape>())
            if (shape != SpriteShape.None) data.Add(shape);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_generated_shape_paints_a_picture_with_clear_corners(SpriteShape shape)
    {
        var sprite = Sprite.Generated(shape, 64);
        var pixels = sprite.Texture!.Pixels!;

        Assert.Equal(64 * 64, pixels.Length);
        Assert.Equal(0f, pixels[0].A);
        Assert.Equal(0f, pixels[^1].A);
        // Some pixels solid, some soft (anti-aliased edges), neither empty nor a filled square.
        Assert.Contains(pixels, p => p.A > 0.99f);
        Assert.Contains(pixels, p => p.A is > 0.05f and < 0.95f);
        Assert.InRange(pixels.Count(p => p.A > 0.5f), 64 * 64 / 20, 64 * 64 * 19 / 20);
    }

    [Theory]
    [InlineData(0.5f, 0.2f, false)]   // above the cleft: open, no spike
    [InlineData(0.5f, 0.25f, false)]  // the notch between the lobes
    [InlineData(0.32f, 0.3f, true)]   // left lobe
    [InlineData(0.68f, 0.3f, true)]   // right lobe
    [InlineData(0.5f, 0.5f, true)]    // the middle
    [InlineData(0.5f, 0.8f, true)]    // towards the point
    [InlineData(0.15f, 0.75f, false)] // outside the lower edge
    public void The_heart_has_a_cleft_between_two_lobes_and_a_point(float x, float y, bool solid)
    {
        const int size = 128;
        var pixels = Sprite.Generated(SpriteShape.Heart, size).Texture!.Pixels!;
        var pixel = pixels[((int)(y * size) * size) + (int)(x * size)];
        Assert.Equal(solid, pixel.A > 0.5f);
    }

    [Fact]
    public void Sprite_assets_come_from_a_png_or_a_shape()
    {
        var root = Directory.CreateTempSubdirectory("fusewick-ui-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets"));
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            File.WriteAllBytes(Path.Combine(root, "textures", "Badge.png"), [0x89, 0x50, 0x4E, 0x47]);
            File.WriteAllText(Path.Combine(root, "assets", "UiBadge.json"), """{"type": "Sprite", "texture": {"texture": "Badge"}}""");
            File.WriteAllText(Path.Combine(root, "assets", "UiDot.json"), """{"type": "Sprite", "shape": "Circle", "resolution": 32}""");
            using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = root });

            var badge = sim.Engine.Content.LoadAsset<Sprite>("UiBadge");
            var dot = sim.Engine.Content.LoadAsset<Sprite>("UiDot");

            Assert.Equal(Path.Combine(root, "textures", "Badge.png"), badge.Texture!.FilePath);
            Assert.Equal(SpriteShape.Circle, dot.Shape);
            Assert.Equal((32, 32), (dot.Texture!.Width, dot.Texture.Height));
            Assert.Same(dot, sim.Engine.Content.LoadAsset<Sprite>("UiDot"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
