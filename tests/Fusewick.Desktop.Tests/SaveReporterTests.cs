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

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["[Headless] saving 1 {\"ints\":{\"LevelNum\":3},\"strings\":{}}", "[Headless] saved 1"], lines);
        Assert.Equal(3, inner.Load().Ints["LevelNum"]);
    }

    [Fact]
    public void ACopyThatMayNotWriteNeverClaimsASave()
    {
        var file = new MemoryPreferenceBackend();
        var output = new StringWriter();
        var reporter = new SaveReporter(new ReadOnlyPreferenceBackend(file), output, writes: false);
        var data = new PreferenceData();
        data.SetInt("LevelNum", 3);

        Assert.True(reporter.TrySave(data, out _)); // the game plays on

        string text = output.ToString();
        Assert.DoesNotContain(SaveReporter.SavedPrefix, text);
        Assert.DoesNotContain(SaveReporter.SavingPrefix, text);
        Assert.Contains(SaveReporter.NotSavedPrefix + "1", text);
        Assert.False(file.Load().Ints.ContainsKey("LevelNum"));
    }

    [Theory]
    [InlineData(true, true, "Fusewick starting; progress is kept in /d")]
    [InlineData(true, false, "Fusewick starting without a window; progress is kept in /d")]
    [InlineData(false, true, "Fusewick starting; playing on the progress read from /d, without saving it")]
    [InlineData(false, false, "Fusewick starting without a window; playing on the progress read from /d, without saving it")]
    public void TheStartLineSaysWhatThisCopyDoesWithTheFolder(bool saves, bool window, string line)
        => Assert.Equal(line, GameFolder.StartLine("/d", saves, window));
}
