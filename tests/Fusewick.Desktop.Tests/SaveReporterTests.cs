/*
 * Saves one preference through a SaveReporter that wraps an in-memory backend and a StringWriter,
 * then checks both ends: the lines printed and what the backend holds afterwards. The two save
 * tests differ in whether the reporter is told that it writes. The last test pins the wording of
 * the start line for the ways a copy can use its data folder.
 */
using Fusewick.Desktop;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop.Tests;

public class SaveReporterTests
{
    [Fact]
    public void ACopyThatWritesAnnouncesEachSaveBeforeAndAfter()
    {
        var inner = new MemoryPreferenceBackend();
        var output = new StringWriter();
        var reporter = new SaveReporter(inner, output);
        var data = new PreferenceData();
        data.SetInt("LevelNum", 3);

        Assert.True(reporter.TrySave(data, out _));

        // Trimming the entries removes a carriage return, so the same two lines are expected
        // whichever line ending the writer uses.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["[Headless] saving 1 {\"ints\":{\"LevelNum\":3},\"strings\":{}}", "[Headless] saved 1"], lines);
        Assert.Equal(3, inner.Load().Ints["LevelNum"]);
    }

    [Fact]
    public void ACopyThatMayNotWriteNeverClaimsASave()
    {
        // Held on its own so the test can look behind the read-only wrapper and see that nothing
        // reached the store.
        var file = new MemoryPreferenceBackend();
        var output = new StringWriter();
        var reporter = new SaveReporter(new ReadOnlyPreferenceBackend(file), output, writes: false);
        var data = new PreferenceData();
        data.SetInt("LevelNum", 3);

        Assert.True(reporter.TrySave(data, out _)); // the game plays on

        string text = output.ToString();
        Assert.DoesNotContain(SaveReporter.SavedPrefix, text);
        Assert.DoesNotContain(SaveReporter.SavingPrefix, text);
        // NotSavedPrefix must contain neither of the two prefixes refused above, or these checks
        // could not pass together.
        Assert.Contains(SaveReporter.NotSavedPrefix + "1", text);
        Assert.False(file.Load().Ints.ContainsKey("LevelNum"));
    }

    [Theory]
    [InlineData(0, true, "Fusewick starting; progress is kept in /d")]
    [InlineData(0, false, "Fusewick starting without a window; progress is kept in /d")]
    [InlineData(1, true, "Fusewick starting; playing on the progress read from /d, without saving it")]
    [InlineData(1, false, "Fusewick starting without a window; playing on the progress read from /d, without saving it")]
    [InlineData(2, true, "Fusewick starting; progress will be kept in /d once the folder can be used")]
    public void TheStartLineSaysWhatThisCopyDoesWithTheFolder(int use, bool window, string line) // 0 saves, 1 second copy, 2 waiting for the folder
        => Assert.Equal(line, GameFolder.StartLine("/d", (GameFolder.FolderUse)use, window));
}
