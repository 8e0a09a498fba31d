/*
 * Checks that PaintAll gives the same pixels as separate Paint calls, in the order 32, 64, 128,
 * and that Paint agrees with its result under AskingEveryPixel.
 */
using Fusewick.Desktop;

namespace Fusewick.Desktop.Tests;

public class AppIconTests
{
    [Fact]
    public async Task TheIconsPaintedWhileTheWindowOpensAreEverySizeInOrderAsPaintedHere()
    {
        var painted = await AppIcon.PaintAll();

        int[] sizes = [32, 64, 128];
        Assert.Equal(sizes.Length, painted.Length);
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(AppIcon.Paint(sizes[i]), painted[i]);
            // The rounded corners stay clear; the middle is painted.
            Assert.Equal(0, painted[i][0].A);
            // Pixels lie row by row, so the middle of a 32-pixel icon is at 16 * 32 + 16 = 528.
            Assert.True(painted[i][(sizes[i] / 2 * sizes[i]) + (sizes[i] / 2)].A == 255);
        }
    }

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    public void TheIconComesOutAsIfEveryPixelWereAsked(int size) =>
        Assert.Equal(Platform.UI.PixelCanvas.AskingEveryPixel(() => AppIcon.Paint(size)), AppIcon.Paint(size));
}
