/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * printed output, the files it leaves and the pixels of its screenshots. RunGame launches it,
 * borrowing a virtual screen when DISPLAY is not set, and Inspect samples a screenshot for colour
 * and brightness. Tests work in temporary folders that are deleted in finally blocks, and pass a
 * quit time so the game ends by itself. The test for a missing display starts its own process,
 * because RunGame would supply one.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Fusewick.Desktop.Tests;

/// <summary>Opens the real window (under a virtual screen when there is no display) and looks at what it drew.</summary>
[Collection(RealWindowCollection.Name)]
public class WindowSmokeTests
{
    [Fact]
    public void GameOpensItsWindowAndDrawsALitScene()
    {
        var work = Directory.CreateTempSubdirectory("fusewick-smoke-");
        try
        {
            var shot = Path.Combine(work.FullName, "shot.png");
            // The picture is asked for at 1 s. The quit time of 60 s stays under RunGame's
            // two-minute limit, so a slow start is not mistaken for a hang.
            var (exitCode, output) = RunGame(["--data-dir", work.FullName, "--screenshot", shot, "--at", "1", "--quit-after", "60"]);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            Assert.True(File.Exists(shot), output);
            // Every shader the scene is drawn with builds here (one that does not leaves its things out or drawn another way).
            Assert.DoesNotContain(output.Split('\n'), line => line.Contains("WARNING", StringComparison.Ordinal) && line.Contains("SHADER", StringComparison.Ordinal));
            // These two messages tell of a drawing method that could not be used. The picture
            // might still pass the colour checks below, so the output is searched as well.
            Assert.DoesNotContain("cannot be traced", output);
            Assert.DoesNotContain("Instanced drawing is not available", output);

            var (distinct, lit) = Inspect(shot);
            // A blank or single-colour frame would have a handful of colours at most.
            Assert.True(distinct > 50, $"only {distinct} distinct colours");
            Assert.True(lit > 0.5, $"only {lit:P0} of the picture is not black");
            Assert.True(File.Exists(Path.Combine(work.FullName, DesktopHost.LogFileName)));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public void AWindowAskedFarLargerThanTheScreenOpensFittedToIt()
    {
        var work = Directory.CreateTempSubdirectory("fusewick-huge-");
        try
        {
            var shot = Path.Combine(work.FullName, "shot.png");
            var (exitCode, output) = RunGame(["--data-dir", work.FullName, "--size", "100000x100000", "--screenshot", shot, "--at", "0.5", "--quit-after", "60"]);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            // LoadImage puts the pixels in unmanaged memory, which the garbage collector does not
            // free; hence the UnloadImage in the finally block.
            var image = Raylib.LoadImage(shot);
            try
            {
                // The largest square that fits: 1024 on the virtual 1280x1024 screen.
                Assert.Equal(image.Width, image.Height);
                // Without DISPLAY the screen is the one RunGame creates, so the exact side is
                // known. On a real display only a range can be expected.
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Equal(1024, image.Width);
                else Assert.InRange(image.Width, 160, WindowPlacement.MaxSide);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFullScreenSettingOpensTheGameOnTheWholeScreenOrInItsWindow(bool fullscreen)
    {
        var work = Directory.CreateTempSubdirectory("fusewick-full-");
        try
        {
            string flag = fullscreen ? "1" : "0";
            // The setting must be in the folder before the game starts, since it decides how the
            // window opens.
            File.WriteAllText(Path.Combine(work.FullName, "prefs.json"),
                "{\"version\": 1, \"ints\": {\"settings_fullscreen\": " + flag + "}, \"strings\": {}}");
            var shot = Path.Combine(work.FullName, "shot.png");
            var (exitCode, output) = RunGame(["--data-dir", work.FullName, "--size", "400x600", "--screenshot", shot, "--at", "0.5", "--quit-after", "60"]);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            // The run must leave the player's choice as it was. The match includes the space after
            // the colon, so it depends on the file's formatting too.
            Assert.Contains($"\"settings_fullscreen\": {flag}", File.ReadAllText(Path.Combine(work.FullName, "prefs.json")));
            var image = Raylib.LoadImage(shot);
            try
            {
                // In a window the requested 400x600 must be kept exactly; in full screen the
                // screen's size takes its place, and only the virtual screen's size is known
                // beforehand.
                if (!fullscreen) Assert.Equal((400, 600), (image.Width, image.Height));
                else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Equal((1280, 1024), (image.Width, image.Height));
                else Assert.True(image.Width > 400 && image.Height > 600, $"{image.Width}x{image.Height}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheLevelEditorOpensInTheWindowWithItsPanelsAndLeavesTheFileAlone()
    {
        var work = Directory.CreateTempSubdirectory("fusewick-editor-");
        try
        {
            var scene = Path.Combine(work.FullName, "level.json");
            // The editor gets a copy, so the build's own level stays out of reach whatever the run
            // does.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level01.json"), scene);
            // Kept as bytes, so even a changed line ending or byte order mark would show in the
            // comparison at the end.
            var before = File.ReadAllBytes(scene);
            var shot = Path.Combine(work.FullName, "editor.png");
            var (exitCode, output) = RunGame(["--edit", scene, "--select", "guard0", "--size", "1200x800", "--screenshot", shot, "--at", "2", "--quit-after", "60"]);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            Assert.True(File.Exists(shot), output);
            var (distinct, lit) = Inspect(shot);
            Assert.True(distinct > 50, $"only {distinct} distinct colours");
            Assert.True(lit > 0.5, $"only {lit:P0} of the picture is not black");

            // The tree panel down the left is the editor's dark grey; the level in the middle is not.
            var image = Raylib.LoadImage(shot);
            try
            {
                // These fixed points belong to the 1200x800 window asked for above: one low in the
                // left panel, one in the very middle. Changing the size or the panel layout means
                // choosing them again.
                var panel = Raylib.GetImageColor(image, 200, 700);
                var view = Raylib.GetImageColor(image, 600, 400);
                Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"no panel at the left: {panel.R},{panel.G},{panel.B}");
                // The brightest colour accepted as panel adds up to 59 + 59 + 69 = 187, so a panel
                // covering the middle could not pass as the level.
                Assert.True(view.R + view.G + view.B > 200, $"no level in the view: {view.R},{view.G},{view.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Assert.Equal(before, File.ReadAllBytes(scene));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public void QuitAfterExitsCleanly()
    {
        var work = Directory.CreateTempSubdirectory("fusewick-quit-");
        try
        {
            var (exitCode, output) = RunGame(["--data-dir", work.FullName, "--quit-after", "1"]);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
            Assert.Contains("Quitting after 1 s", output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheSavesAlone()
    {
        var work = Directory.CreateTempSubdirectory("fusewick-twice-");
        try
        {
            // Runs in the background for 8 s so that it still holds the folder while the second
            // copy starts, speaks and quits.
            var first = Task.Run(() => RunGame(["--data-dir", work.FullName, "--quit-after", "8"]));
            var lockFile = Path.Combine(work.FullName, Fusewick.Platform.Storage.DataFolderLock.FileName);
            // The lock file is the sign that the first copy has claimed the folder; starting the
            // second earlier could let it win the claim. The wait ends after 300 tries of 100 ms,
            // about 30 s.
            for (int i = 0; i < 300 && !File.Exists(lockFile); i++) Thread.Sleep(100);
            Assert.True(File.Exists(lockFile), "the first copy never claimed the folder");

            var (secondExit, secondOutput) = RunGame(["--data-dir", work.FullName, "--quit-after", "1"]);
            Assert.Equal(0, secondExit);
            Assert.Contains("Another Fusewick is already running", secondOutput);
            // One true thing about the folder: not that progress is kept there.
            Assert.DoesNotContain("progress is kept in", secondOutput);
            Assert.Contains("without saving it", secondOutput);
            // The second copy logs to a file of its own in the shared folder.
            Assert.True(File.Exists(Path.Combine(work.FullName, DesktopHost.SecondLogFileName)));

            // Awaited before the folder is deleted, and checked as well: the first copy must
            // finish normally and not take itself for the second.
            var (firstExit, firstOutput) = await first;
            Assert.True(firstExit == 0, firstOutput);
            Assert.DoesNotContain("Another Fusewick", firstOutput);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithAnErrorCode()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fusewick.dll"));
        // Changes only the environment handed to the child; the test process keeps its own display
        // variables.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Equal(3, process.ExitCode);
        Assert.Contains("needs a display", error);
    }

    /// <summary>
    /// Looks at each third pixel of each third row, about a ninth of the picture. It returns the
    /// number of distinct colours and the share of samples that are not near black; a picture
    /// without pixels gives a share of 0 instead of a division by zero.
    /// </summary>
    private static (int distinct, double lit) Inspect(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = new HashSet<int>();
            int lit = 0, total = 0;
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one number so the set can compare them: (1, 2,
                    // 3) becomes 0x010203, or 66051. Alpha is left out.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    // A sum of 30, as in (10, 10, 10), still counts as black; 31 is lit.
                    if (c.R + c.G + c.B > 30) lit++;
                    total++;
                }
            return (colours.Count, total == 0 ? 0 : (double)lit / total);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code with standard output followed by standard
    /// error, so lines of the two streams are not in the order they were printed. A run over two
    /// minutes is killed and reported as -1.
    /// </summary>
    private static (int ExitCode, string Output) RunGame(string[] gameArgs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Fusewick.dll");
        var args = new List<string>();
        string fileName = "dotnet";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // No screen here: borrow a virtual one.
            fileName = "xvfb-run";
            // The -a option lets xvfb-run look for a free display number, and -s hands the next
            // argument to the virtual server. The size set here is the one the tests expect when
            // DISPLAY is not set.
            args.AddRange(["-a", "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }
        args.Add(dll);
        args.AddRange(gameArgs);
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so the screen option and paths with
        // spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {fileName}");
        // Both streams are read while the game runs. Left unread, a full pipe would block the game
        // and the wait below would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the game is a child of the started process. Left alive it would hold
            // the pipes open, and reading the results would not return.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
