using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Screens;

public class IconPaintingTests
{
    public static TheoryData<UiIcons.Kind> Kinds() => new(Enum.GetValues<UiIcons.Kind>());

    // The screens' icons are painted a block of pixels at a time; each must come out as asking every
    // pixel would paint it, bit for bit.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_paints_as_if_every_pixel_were_asked(UiIcons.Kind kind) =>
        Assert.Equal(PixelCanvas.AskingEveryPixel(() => UiIcons.Paint(kind)), UiIcons.Paint(kind));
}
