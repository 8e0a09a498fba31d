/*
 * Covers reading the command line, checking output paths against the disk, and fitting the window
 * to the screen. Parse hands problems back through its out parameter as text, and judges the
 * arguments without noticing a blocked output path. CheckPaths is the later step that touches the
 * disk, returning null when the paths will do and otherwise a message that begins with the
 * option's name.
 */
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
        // The same path given to --scene must leave EditScene null, so playing a scene does not
        // open the editor.
        Assert.Null(CommandLine.Parse(["--scene", "content/scenes/level01.json"], out _).EditScene);
    }

    /// <summary>
    /// The cases cover values that are missing, empty, out of range or unparsable, and options that
    /// clash. A number is refused for --ads although Enum.Parse would accept one, and a width too
    /// large for an int has to come back as a message, not an overflow exception.
    /// </summary>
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
    [InlineData(new[] { "--edit", "level.json", "--headless" }, "--edit opens a window")]
    [InlineData(new[] { "--edit", "" }, "--edit needs")]
    [InlineData(new[] { "--verify" }, "--verify needs")]
    [InlineData(new[] { "--verify", "" }, "--verify needs")]
    [InlineData(new[] { "--ads", "" }, "--ads needs")]
    [InlineData(new[] { "--scene", "" }, "--scene needs")]
    [InlineData(new[] { "--screenshot", " " }, "--screenshot needs")]
    [InlineData(new[] { "--measure", "" }, "--measure needs")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs")]
    [InlineData(new[] { "--size", "99999999999x100" }, "--size needs")]
    public void BadOptionsAreExplained(string[] args, string message)
    {
        CommandLine.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void VerifyNamesTheSceneToPlay()
    {
        var options = CommandLine.Parse(["--verify", "scenes/level01.json"], out var error);
        Assert.Null(error);
        Assert.Equal("scenes/level01.json", options.VerifyScene);
        Assert.Null(CommandLine.Parse([], out _).VerifyScene);
    }
}

public class CommandLinePathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose deletes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fusewick-paths-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// In the first two cases a plain file stands where a folder is needed. In the third, combining
    /// with an empty name gives back the existing folder itself.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "a file/shot.png", "the folder for it cannot be made")]
    [InlineData("--measure", "a file/deeper/report.json", "the folder for it cannot be made")]
    [InlineData("--screenshot", "", "that is a folder, not a file")]
    public void AnOutputFileThatCannotBeWrittenIsRefusedBeforeAnythingIsPlayed(string option, string relative, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "a file"), "in the way");
        var options = CommandLine.Parse([option, Path.Combine(_dir, relative)], out var error);
        // Parse accepts these paths; the refusal has to come from CheckPaths.
        Assert.Null(error);

        var problem = options.CheckPaths();

        Assert.NotNull(problem);
        Assert.StartsWith(option, problem);
        Assert.Contains(message, problem);
    }

    [Fact]
    public void AWritableOutputFolderIsMadeAndAccepted()
    {
        var options = CommandLine.Parse(["--screenshot", Path.Combine(_dir, "new", "shot.png")], out _);
        Assert.Null(options.CheckPaths());
        // CheckPaths makes the missing folder itself, so a null result also means that the folder
        // now exists.
        Assert.True(Directory.Exists(Path.Combine(_dir, "new")));
    }

    /// <summary>
    /// One factor shrinks both sides. For 1080 by 1920 on a 1024-high screen it is 1024 / 1920,
    /// giving 576 by 1024; for 4000 by 1000 on 1920 by 1080 the width decides, at 0.48. A screen
    /// reported as 0 by 0 sets no limit of its own, which leaves MaxSide as the cap.
    /// </summary>
    [Theory]
    // asked, screen, opens at
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(100000, 100000, 1280, 1024, 1024, 1024)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(4000, 1000, 1920, 1080, 1920, 480)]
    [InlineData(100000, 100000, 0, 0, WindowPlacement.MaxSide, WindowPlacement.MaxSide)]
    public void AWindowLargerThanTheScreenIsShrunkToFitKeepingItsShape(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowPlacement.FitInside(width, height, screenWidth, screenHeight));
    }
}
