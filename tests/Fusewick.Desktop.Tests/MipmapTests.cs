using Fusewick.Desktop.Rendering;

namespace Fusewick.Desktop.Tests;

/// <summary>The smaller copies of a texture made before it goes to the GPU.</summary>
public class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(4, 2, 3, 32 + 8 + 4)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]       // odd sizes round down: 2x1, then 1x1
    [InlineData(256, 64, 9, 256 * 64 * 4 + 128 * 32 * 4 + 64 * 16 * 4 + 32 * 8 * 4 + 16 * 4 * 4 + 8 * 2 * 4 + 4 * 4 + 2 * 4 + 4)]
    public void TheChainGoesDownToOnePixelAndHoldsEveryLevel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, GpuTextures.MipmapLevels(width, height));
        Assert.Equal(bytes, GpuTextures.MipmapBytes(width, height, levels));
    }

    [Fact]
    public void EachPixelOfALevelIsTheAverageOfTheBlockAboveIt()
    {
        // 3x2: the odd column at the right edge is counted twice, as the block there is clamped.
        byte[] top =
        [
            0, 0, 0, 255,   100, 0, 0, 255,   10, 20, 30, 40,
            200, 0, 0, 255, 100, 0, 0, 255,   30, 40, 50, 60,
        ];
        int levels = GpuTextures.MipmapLevels(3, 2);
        var bytes = new byte[GpuTextures.MipmapBytes(3, 2, levels)];
        top.CopyTo(bytes, 0);

        GpuTextures.FillMipmaps(bytes, 3, 2, levels);

        // Level 1 is 1x1 (3 / 2 = 1, 2 / 2 = 1): the first block's four pixels.
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 100, 0, 0, 255 }, bytes[24..28]);
    }

    [Fact]
    public void LevelsFollowEachOtherDownTheChain()
    {
        // 4x4 of one grey with one white pixel: the white spreads a quarter, then a sixteenth.
        int levels = GpuTextures.MipmapLevels(4, 4);
        var bytes = new byte[GpuTextures.MipmapBytes(4, 4, levels)];
        for (int i = 0; i < 16; i++) { bytes[i * 4] = 40; bytes[i * 4 + 1] = 40; bytes[i * 4 + 2] = 40; bytes[i * 4 + 3] = 200; }
        bytes[0] = bytes[1] = bytes[2] = bytes[3] = 255;

        GpuTextures.FillMipmaps(bytes, 4, 4, levels);

        int level1 = 64, level2 = 64 + 16;
        Assert.Equal(3, levels);
        Assert.Equal((byte)((255 + 3 * 40 + 2) / 4), bytes[level1]);
        Assert.Equal((byte)((255 + 3 * 200 + 2) / 4), bytes[level1 + 3]);
        Assert.Equal(40, bytes[level1 + 4]);
        Assert.Equal((byte)((bytes[level1] + 3 * 40 + 2) / 4), bytes[level2]);
    }
}
