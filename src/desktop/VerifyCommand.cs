using HALVERY.HC.Fusewick;

namespace Fusewick.Desktop;

/// <summary>The pilot plays every path variant of one scene without a window and prints what it measured.</summary>
public static class VerifyCommand
{
    /// <summary>0 when every variant was won; 1 when one was not or the scene has none.</summary>
    public static int Run(string scenePath, TextWriter output)
    {
        IReadOnlyList<VariantResult> results;
        try { results = LevelVerifier.Verify(scenePath); }
        catch (FileNotFoundException ex)
        {
            output.WriteLine($"Fusewick: {ex.Message}.");
            return 1;
        }
        output.Write(LevelVerifier.FormatTable(scenePath, results));
        bool allWon = results.Count > 0 && results.All(r => r.Won);
        output.WriteLine(allWon ? "Every variant was won." : "Not every variant was won.");
        return allWon ? 0 : 1;
    }
}
