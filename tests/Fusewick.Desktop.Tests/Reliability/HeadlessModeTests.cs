/*
 * Plays the game without a window in a child process and checks the prefs file it leaves, then
 * checks in this process how the command line parser takes the headless options. The full run
 * passes its state through the file alone: one store seeds it, the game plays on from it, and
 * another store reads it back.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop.Tests.Reliability;

/// <summary>The game without a window: what the kill test and the soaks run.</summary>
public class HeadlessModeTests
{
    [Fact]
    public void WithoutADisplayThePilotPlaysTheLevelsAskedForBuysHatsAndSavesThem()
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-headless-");
        try
        {
            var file = Path.Combine(dir.FullName, PreferenceStore.FileName);
            var seeded = new PreferenceStore(new FilePreferenceBackend(file, new Log()), new Log());
            seeded.SetInt("CurrentMoney", 12000);
            // The flush has to come before the game starts, as the other process sees only what is
            // in the file.
            seeded.Flush();

            using var game = HeadlessGame.Start(dir.FullName, ["--levels", "2", "--buy-hats"]);
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the headless game did not finish");
            var output = game.Output;

            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{output}");
            Assert.Contains("[Headless] 2 levels won", output);
            Assert.Contains(SaveReporter.SavedPrefix, output);
            var saved = new PreferenceStore(new FilePreferenceBackend(file, new Log()), new Log());
            Assert.Equal(3, saved.GetInt("LevelNum"));
            // Two hats at 5000 each, then the rewards of levels 1 and 2.
            Assert.Equal(0b111, saved.GetInt("LastUnlockedHat"));
            // That leaves 2300 coins. After two hats only 2000 remained, too few for a third, so
            // the mask above holds the hat owned from the start and two more.
            Assert.Equal(12000 - 10000 + 100 + 200, saved.GetInt("CurrentMoney"));
            Assert.True(File.Exists(Path.Combine(dir.FullName, DesktopHost.LogFileName)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--buy-hats" }, "--buy-hats needs --headless")]
    [InlineData(new[] { "--autoplay", "--buy-hats" }, "--buy-hats needs --headless")]
    public void BuyingHatsIsForTheHeadlessGame(string[] args, string message)
    {
        // The second case shows that --autoplay does not stand in for --headless.
        CommandLine.Parse(args, out var error);
        Assert.Equal(message, error);
    }

    [Fact]
    public void TheHeadlessOptionsAreRead()
    {
        var options = CommandLine.Parse(["--headless", "--buy-hats", "--levels", "3", "--data-dir", "d"], out var error);
        Assert.Null(error);
        Assert.Equal((true, true, 3, "d"), (options.Headless, options.BuyHats, options.Levels, options.DataDirectory));
    }
}
