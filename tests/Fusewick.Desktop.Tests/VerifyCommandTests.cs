/*
 * Runs the verify command in-process against a StringWriter and checks its exit code together with
 * the report it prints. The cases are a shipped level that is won in both variants, a scene with
 * no path variants, and scene names that lead to no file.
 */
namespace Fusewick.Desktop.Tests;

public class VerifyCommandTests
{
    [Fact]
    public void AFairLevelPrintsARowPerVariantAndSucceeds()
    {
        var output = new StringWriter();
        int code = VerifyCommand.Run("scenes/level01.json", output);
        var text = output.ToString();
        Assert.Equal(0, code);
        // Picks the variant rows out of the report by their leading index, 0 or 1, whatever
        // padding stands before it.
        var rows = text.Split('\n').Where(l => l.TrimStart().StartsWith("0 ") || l.TrimStart().StartsWith("1 ")).ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, row => Assert.Contains("Won", row));
        Assert.Contains("Every variant was won.", text);
    }

    [Fact]
    public void ASceneWithoutARunnerFails()
    {
        // A scene file outside the content folder, as an editor's copy would be.
        var file = Path.Combine(Path.GetTempPath(), $"fusewick-verify-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{ "objects": [ { "id": "lamp", "name": "Lamp" } ] }""");
        var output = new StringWriter();
        // The file goes even when the assertion throws; the report lives in the writer, so it can
        // still be read afterwards.
        try { Assert.Equal(1, VerifyCommand.Run(file, output)); }
        finally { File.Delete(file); }
        Assert.Contains("no path variants", output.ToString());
        Assert.Contains("Not every variant was won.", output.ToString());
    }

    [Theory]
    [InlineData("scenes/no-such-level.json")]
    [InlineData("../../outside/the/content.json")]
    public void ASceneThatIsNotThereIsSaidSo(string scene)
    {
        var output = new StringWriter();
        Assert.Equal(1, VerifyCommand.Run(scene, output));
        Assert.Contains($"{scene} is neither a scene of the build nor a scene file", output.ToString());
    }
}
