namespace Fusewick.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void OptionsAreRead()
    {
        var options = CommandLine.Parse(["--data-dir", "d", "--scene", "s.json", "--screenshot", "o.png", "--at", "2.5", "--quit-after", "9", "--size", "800x600", "--ads", "neverready", "--autoplay", "--levels", "6"], out var error);
        Assert.Null(error);
        Assert.Equal(Fusewick.Platform.Services.RewardedVideoMode.NeverReady, options.AdsMode);
        Assert.True(options.Autoplay);
        Assert.Equal(6, options.Levels);
        Assert.Equal(("d", "s.json", "o.png", 2.5f, 9f, 800, 600),
            (options.DataDirectory, options.ScenePath, options.ScreenshotPath, options.ScreenshotAt, options.QuitAfter, options.Width, options.Height));
    }

    [Fact]
    public void TheEditorIsAskedForOnlyByName()
    {
        var options = CommandLine.Parse(["--edit", "content/scenes/level01.json", "--select", "guard0", "--size", "1280x720"], out var error);
        Assert.Null(error);
        Assert.Equal(("content/scenes/level01.json", "guard0", 1280), (options.EditScene, options.Select, options.Width));
        Assert.Null(CommandLine.Parse(["--scene", "content/scenes/level01.json"], out _).EditScene);
    }

    [Theory]
    [InlineData(new[] { "--at", "soon" }, "--at needs")]
    [InlineData(new[] { "--at", "-1" }, "--at needs")]
    [InlineData(new[] { "--quit-after" }, "--quit-after needs")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs")]
    [InlineData(new[] { "--fullscreen-please" }, "unknown option '--fullscreen-please'")]
    [InlineData(new[] { "--ads", "Sometimes" }, "--ads needs")]
    [InlineData(new[] { "--ads", "2" }, "--ads needs")]
    [InlineData(new[] { "--levels", "0" }, "--levels needs")]
    [InlineData(new[] { "--levels", "-3" }, "--levels needs")]
    [InlineData(new[] { "--edit" }, "--edit needs")]
    [InlineData(new[] { "--select", "guard0" }, "--select needs --edit")]
    public void BadOptionsAreExplained(string[] args, string message)
    {
        CommandLine.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }
}
