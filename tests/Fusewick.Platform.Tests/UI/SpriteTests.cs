/*
 * Covers sprites whose pictures are generated shapes, custom paintings or PNG files named by
 * assets. Painting runs on a worker, and reading Texture waits for it, so the tests read Texture
 * before they look at pixels or expect IsPainted to be true. Further tests compare the block-wise
 * painting of PixelCanvas with its slow mode, which asks every pixel.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class SpriteTests
{
    /// <summary>
    /// Built from the enum, so a newly added shape is tested without touching this list. None is
    /// left out because it has no picture to check.
    /// </summary>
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
        // Painted on a worker thread, the picture is the very one painted here.
        Assert.Equal(SpritePainter.Paint(shape, 64), pixels);
        Assert.True(sprite.IsPainted);
        Assert.Equal(0, pixels[0].A);
        Assert.Equal(0, pixels[^1].A);
        // Some pixels solid, some soft (anti-aliased edges), neither empty nor a filled square.
        Assert.Contains(pixels, p => p.A == 255);
        Assert.Contains(pixels, p => p.A is > 12 and < 243);
        // For 4096 pixels this allows 204 to 3891 that are at least half opaque, roughly 5 to 95
        // percent of the square.
        Assert.InRange(pixels.Count(p => p.A >= 128), 64 * 64 / 20, 64 * 64 * 19 / 20);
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
        // Pixels are stored row by row from the top. At size 128 the point (0.5, 0.2) becomes
        // column 64 and row 25, index 25 × 128 + 64 = 3264.
        var pixel = pixels[((int)(y * size) * size) + (int)(x * size)];
        Assert.Equal(solid, pixel.A >= 128);
    }

    [Fact]
    public void Sprite_assets_come_from_a_png_or_a_shape()
    {
        var root = Directory.CreateTempSubdirectory("fusewick-ui-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets"));
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            // Four bytes are too few for a picture. The test only needs the file to exist, since
            // it checks the path the texture points to and not its pixels.
            File.WriteAllBytes(Path.Combine(root, "textures", "Badge.png"), [0x89, 0x50, 0x4E, 0x47]);
            File.WriteAllText(Path.Combine(root, "assets", "UiBadge.json"), """{"type": "Sprite", "texture": {"texture": "Badge"}}""");
            File.WriteAllText(Path.Combine(root, "assets", "UiDot.json"), """{"type": "Sprite", "shape": "Circle", "resolution": 32}""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = root });

            var badge = sim.Engine.Content.LoadAsset<Sprite>("UiBadge");
            var dot = sim.Engine.Content.LoadAsset<Sprite>("UiDot");

            Assert.Equal(Path.Combine(root, "textures", "Badge.png"), badge.Texture!.FilePath);
            Assert.Equal(SpriteShape.Circle, dot.Shape);
            Assert.Equal((32, 32), (dot.Texture!.Width, dot.Texture.Height));
            // Loading the same name twice has to give the same instance, so its users share one
            // picture.
            Assert.Same(dot, sim.Engine.Content.LoadAsset<Sprite>("UiDot"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_picture_painted_on_a_worker_is_painted_once_and_every_reader_gets_it()
    {
        int paints = 0;
        using var hold = new ManualResetEventSlim();
        var sprite = Sprite.Painted("Held", 32, 32, () =>
        {
            // Holding the painter here makes the IsPainted check below certain; without the gate
            // the worker might finish first.
            hold.Wait();
            // The count is interlocked because a faulty second painting could run on another
            // thread at the same time.
            Interlocked.Increment(ref paints);
            return SpritePainter.Paint(SpriteShape.Coin, 32);
        });
        Assert.False(sprite.IsPainted);

        // Readers that come while the painting is held wait for it rather than paint again.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => sprite.Texture)).ToArray();
        // The gate must open before the await: the readers wait for the painter and the painter
        // waits for the gate, so the other order would hang.
        hold.Set();
        var read = await Task.WhenAll(readers);

        Assert.Equal(1, paints);
        var texture = read[0]!;
        Assert.All(read, r => Assert.Same(texture, r));
        Assert.Same(texture, sprite.Texture);
        Assert.Equal("Held", texture.Name);
        Assert.Equal((32, 32), (texture.Width, texture.Height));
        Assert.Equal(SpritePainter.Paint(SpriteShape.Coin, 32), texture.Pixels);
        Assert.True(sprite.IsPainted);
    }

    [Fact]
    public void A_painting_that_fails_is_reported_to_whoever_reads_the_picture()
    {
        var broken = Sprite.Painted("Broken", 8, 8, () => throw new InvalidOperationException("no paint"));
        // Three pixels where 8 × 8 = 64 are due. Creating the sprite must not throw; the error
        // appears when Texture is read, and its message names the sprite.
        var wrongSize = Sprite.Painted("Small", 8, 8, () => new Mathematics.Color32[3]);

        // Assert.Throws accepts only the exact type, so the painter's own exception has to arrive
        // unwrapped, not inside an AggregateException from the worker.
        Assert.Equal("no paint", Assert.Throws<InvalidOperationException>(() => broken.Texture).Message);
        // Read again, it fails again rather than showing nothing.
        Assert.Throws<InvalidOperationException>(() => broken.Texture);
        Assert.Contains("Small", Assert.Throws<ArgumentException>(() => wrongSize.Texture).Message);
    }

    public static TheoryData<SpriteShape, int> ShapesAndSizes()
    {
        var data = new TheoryData<SpriteShape, int>();
        foreach (var shape in Enum.GetValues<SpriteShape>())
            if (shape != SpriteShape.None)
                foreach (int size in new[] { 37, Sprite.DefaultResolution })
                    data.Add(shape, size);
        return data;
    }

    // Shapes are painted a block of pixels at a time, skipping blocks clear of the shape and filling
    // those deep inside it: the picture must be the one asking every pixel gives, to the bit, also
    // where the blocks do not fit the picture's edge (37 pixels).
    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Every_shape_paints_as_if_every_pixel_were_asked(SpriteShape shape, int size) =>
        Assert.Equal(PixelCanvas.AskingEveryPixel(() => SpritePainter.Paint(shape, size)), SpritePainter.Paint(shape, size));

    [Fact]
    public void A_glow_and_a_blend_down_the_picture_paint_as_if_every_pixel_were_asked()
    {
        // Each call starts a fresh canvas with the same input, so the two results can differ only
        // in how the pixels were asked.
        static Color32[] Paint()
        {
            var canvas = new PixelCanvas(50);
            canvas.Glow(p => PixelCanvas.Segment(p, new(0.2f, 0.3f), new(0.8f, 0.6f), 0.02f), Color.White, 0.2f);
            canvas.Paint(p => PixelCanvas.Subtract(PixelCanvas.Circle(p, new(0.5f, 0.5f), 0.4f), PixelCanvas.Box(p, 0.4f, 0f, 0.6f, 1f)),
                new Color(1f, 0.2f, 0.1f, 1f), new Color(0.1f, 0.2f, 1f, 0.6f), 0.1f, 0.9f);
            return canvas.Pixels;
        }

        var quick = Paint();
        Assert.Equal(PixelCanvas.AskingEveryPixel(Paint), quick);
        // Two blank pictures would also be equal, so this asks for some faint pixels, with alpha
        // from 1 to 50.
        Assert.Contains(quick, p => p.A is > 0 and < 51);
    }
}
