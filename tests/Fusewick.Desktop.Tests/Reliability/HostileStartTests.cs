/*
 * Starts the real game in a headless child process with bad arguments or unusable folders, and
 * checks its exit code, its output and what it left on disk. Each test builds its obstacle below a
 * temporary root, runs the game to its end within a time limit, and only then reads the collected
 * lines. Refused command lines must end with code 2, while an unusable data folder must still let
 * a level be played and won.
 */
using Fusewick.Platform.Tests.Reliability;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop.Tests.Reliability;

/// <summary>
/// The real game started the ways a hostile user would: nonsense on the command line, a data
/// folder it cannot use, nothing it can play. It never crashes or waits forever: it refuses with
/// one line, or plays without saving and says why, or ends with an error code.
/// </summary>
public sealed class HostileStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fusewick-start-").FullName;

    public void Dispose()
    {
        // Release comes first, because a folder still closed to writing would make the recursive
        // delete fail.
        ReadOnlyFolder.Release(_root);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The data is static and cannot know the root of the instance, so BLOCK holds its place until
    /// the test puts in the real path. The second value is a fragment looked for within the line.
    /// </summary>
    public static TheoryData<string[], string> RefusedCommandLines => new()
    {
        { ["--ads", ""], "--ads needs" },
        { ["--scene", ""], "--scene needs" },
        { ["--size", "100000"], "--size needs" },
        { ["--screenshot", "BLOCK/shot.png"], "the folder for it cannot be made" },
    };

    [Theory]
    [MemberData(nameof(RefusedCommandLines))]
    public void ANonsenseCommandLineIsRefusedWithOneLineAndExitCode2(string[] args, string message)
    {
        File.WriteAllText(Path.Combine(_root, "BLOCK"), "a file, not a folder");
        var resolved = args.Select(a => a.Replace("BLOCK", Path.Combine(_root, "BLOCK"), StringComparison.Ordinal)).ToArray();

        using var game = HeadlessGame.Start(Path.Combine(_root, "data"), resolved);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not stop");

        Assert.Equal(2, game.ExitCode);
        // Lines holds standard output and standard error together, so the single line is counted
        // across both.
        var line = Assert.Single(game.Lines, l => l.Length > 0);
        Assert.StartsWith("Fusewick: ", line);
        Assert.Contains(message, line);
        Assert.False(Directory.Exists(Path.Combine(_root, "data")), "the data folder was touched before the command line was checked");
    }

    [Fact]
    public void AnEmptyDataFolderOptionIsRefusedRatherThanUsingTheRealOne()
    {
        // This way of starting adds no --data-dir of its own, so the empty one is all the game
        // gets. HOME points to a folder that does not exist and XDG_DATA_HOME is removed, so a
        // fallback to the home folder would show up as that folder being created.
        using var game = HeadlessGame.StartWithEnvironment(["--data-dir", "", "--levels", "1"], new Dictionary<string, string?> { ["HOME"] = Path.Combine(_root, "home"), ["XDG_DATA_HOME"] = null });
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not stop");

        Assert.Equal(2, game.ExitCode);
        Assert.Contains("--data-dir needs", game.Output);
        Assert.False(Directory.Exists(Path.Combine(_root, "home")));
    }

    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file where the folder should be", "a file is where the folder should be" },
        { "a file where a parent folder should be", "is a file, not a folder" },
        { "a name over the system's limits", "longer than the system allows" },
        { "a folder the game may not write", "not allowed to write there" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolderStartsTheGameWithoutSavingAndNamesTheCause(string what, string cause)
    {
        // The last arm takes any text not named above it, so a new row in UnusableFolders needs
        // its own arm here or it silently tests the read-only folder. The 300 letters exceed the
        // 255 bytes that common Linux file systems allow for a name.
        string folder = what switch
        {
            "a file where the folder should be" => Block("data"),
            "a file where a parent folder should be" => Path.Combine(Block("parent"), "Fusewick"),
            "a name over the system's limits" => Path.Combine(_root, new string('n', 300)),
            _ => ReadOnlyFolder.Make(_root),
        };

        using var game = HeadlessGame.Start(folder, ["--levels", "1"]);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the headless game did not finish");
        var output = game.Output;

        Assert.True(game.ExitCode == 0, $"{what}: exit code {game.ExitCode}\n{output}");
        Assert.Contains("[Headless] 1 levels won", output);
        var said = Assert.Single(game.Lines, l => l.Contains("cannot be used", StringComparison.Ordinal));
        Assert.Contains(cause, said);
        // A folder that cannot be used must not be mistaken for one locked by a running game.
        Assert.DoesNotContain("Another Fusewick is already running", output);
        // Saving was tried, failed with the cause, and was not given up.
        Assert.Contains(game.Lines, l => l.StartsWith("[Headless] save 1 failed", StringComparison.Ordinal) && l.Contains(cause, StringComparison.Ordinal));
        Assert.DoesNotContain(SaveReporter.SavedPrefix, output);
    }

    [Fact]
    public void WithoutAHomeFolderTheGameStartsAndSaysSo()
    {
        // A home below a file: it cannot exist, for root as for anyone.
        var home = Path.Combine(Block("not-a-home"), "home");
        using var game = HeadlessGame.StartWithEnvironment(["--levels", "1"], new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the headless game did not finish");

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Output}");
        Assert.Contains(game.Lines, l => l.Contains("cannot be used", StringComparison.Ordinal) && l.Contains("there is no home folder", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingToPlayTheHeadlessGameEndsWithAnErrorCodeInsteadOfWaiting()
    {
        // The data folder is usable here, so the missing scene is the only thing that can end the
        // run.
        using var game = HeadlessGame.Start(Path.Combine(_root, "data"), ["--scene", "scenes/no-such-level.json"]);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the headless game waited forever");

        Assert.Equal(HeadlessHost.NothingToPlayExitCode, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains("Nothing can be played", StringComparison.Ordinal) && l.Contains("no-such-level.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts a plain file where a folder is wanted. Making a folder at or below that path fails
    /// whatever the user's rights, so these cases also work when the tests run as root.
    /// </summary>
    private string Block(string name)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, "in the way");
        return path;
    }
}
