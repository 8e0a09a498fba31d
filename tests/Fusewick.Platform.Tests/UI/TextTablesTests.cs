/*
 * Checks which language's texts are served and how labels follow them. Each test starts a host on
 * a content folder and asks TextTables.Of for that engine's tables. The language is settled from
 * the saved choice, then the system language, then English, and a label with a textId takes its
 * text from the tables while others keep their own. Preferences live in a memory backend, which
 * lets a second host see what the first one saved.
 */
using Fusewick.Platform.Settings;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.Tests.Support;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

/// <summary>The per-language tables of the fixture content (English and Spanish) and the labels that name their texts.</summary>
public class TextTablesTests
{
    private static SimulationHost Start(string systemLanguage, IPreferenceBackend? prefs = null) => SimulationHost.Start(new SimulationOptions
    {
        ContentRoot = TestWorld.ContentRoot,
        FrameTime = 1f / 60f,
        Preferences = prefs,
        SystemLanguage = systemLanguage,
        Assemblies = [typeof(TextTablesTests).Assembly],
    });

    /// <summary>
    /// A language counts only if it has a table: "fr" has none and gives way to English, and the
    /// choice "xx" gives way to the system's "es".
    /// </summary>
    [Theory]
    // system language, player's choice, language used
    [InlineData("es", "", "es")]
    [InlineData("fr", "", "en")]
    [InlineData("en", "es", "es")]
    [InlineData("es", "en", "en")]
    [InlineData("es", "xx", "es")]
    public void ThePlayersChoiceWinsThenTheSystemsThenEnglish(string system, string chosen, string used)
    {
        var prefs = new MemoryPreferenceBackend();
        var data = prefs.Load();
        // Without a choice the key is left unset, as for a player who has never picked a language.
        if (chosen.Length > 0) data.SetString(PlayerSettings.LanguageKey, chosen);
        // Saved before the host starts, so that the choice is there when the language is settled.
        prefs.TrySave(data, out _);
        using var sim = Start(system, prefs);
        Assert.Equal(used, TextTables.Of(sim.Engine).Language);
    }

    [Fact]
    public void ATextMissingFromATableFallsBackToEnglishAndAnUnknownIdShowsItself()
    {
        using var sim = Start("es");
        var texts = TextTables.Of(sim.Engine);
        Assert.Equal("HOLA", texts.Get("hello"));
        Assert.Equal("JUST ENGLISH", texts.Get("only.english"));
        Assert.Equal("PUNTOS 12", texts.Format("score", 12));
        Assert.Equal("no.such.text", texts.Get("no.such.text"));
        Assert.Equal(["en", "es"], texts.Codes);
        Assert.Equal("Español", texts.NameOf("es"));
        // Two languages: either way round is the other one.
        Assert.Equal("en", texts.Cycle(1));
        Assert.Equal("en", texts.Cycle(-1));
        // Counted round a ring of two from "es": one step either way is "en", two steps are "es"
        // again. Cycle only answers and does not switch, or the second call above would have
        // started from "en" and given "es".
        Assert.Equal("es", texts.Cycle(2));
    }

    [Fact]
    public void ALabelNamingItsTextFollowsAChangeOfLanguageAtOnceAndTheChoiceIsRemembered()
    {
        var prefs = new MemoryPreferenceBackend();
        // The block ends the first host before the second one starts on the same preferences, so
        // the choice has to have been stored by then.
        using (var sim = Start("en", prefs))
        {
            sim.Engine.Screen.Width = 540;
            sim.Engine.Screen.Height = 960;
            sim.LoadText("""
                {"objects": [
                  {"id": "canvas", "components": [{"type": "Canvas"}]},
                  {"id": "title", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [600, 120]}, {"type": "Label", "text": "written", "textId": "hello"}]},
                  {"id": "count", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [600, 120]}, {"type": "Label", "text": "42"}]},
                  {"id": "hidden", "parent": "canvas", "components": [{"type": "Canvas", "enabled": false}]},
                  {"id": "hiddenLabel", "parent": "hidden", "components": [{"type": "UiRect", "sizeDelta": [600, 120]}, {"type": "Label", "text": "written", "textId": "hello"}]}
                ]}
                """);
            sim.Step();
            var title = sim.Get<Label>("title");
            // The text written in the scene has already given way to the one its id names.
            Assert.Equal("HELLO", title.Text);

            TextTables.Of(sim.Engine).SetLanguage("es");
            sim.Step();
            Assert.Equal("HOLA", title.Text);
            Assert.Equal("42", sim.Get<Label>("count").Text);
            // A screen that was hidden at the change shows the new language when it opens.
            sim.Get<Canvas>("hidden").Enabled = true;
            sim.Step();
            Assert.Equal("HOLA", sim.Get<Label>("hiddenLabel").Text);

            // A text set by code through its id shows at once, screen hidden or not.
            sim.Get<Canvas>("hidden").Enabled = false;
            sim.Get<Label>("hiddenLabel").TextId = "only.english";
            // No step comes between setting the id and this check, so the setter itself has to
            // look the text up.
            Assert.Equal("JUST ENGLISH", sim.Get<Label>("hiddenLabel").Text);
            sim.Step();
        }

        using var again = Start("en", prefs);
        // The system language is "en" here, so "es" can only come from the remembered choice.
        Assert.Equal("es", TextTables.Of(again.Engine).Language);
    }

    [Fact]
    public void ContentWithoutTablesKeepsTheTextsItsScreensWereWrittenWith()
    {
        // The scenes folder serves as a content root without language tables. That is a valid
        // setup: the language is still "en", lookups report failure, and nothing is logged as a
        // warning.
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(TestWorld.ContentRoot, "scenes"),
            Assemblies = [typeof(TextTablesTests).Assembly],
        });
        var texts = TextTables.Of(sim.Engine);
        Assert.Empty(texts.Codes);
        Assert.False(texts.TryGet("hello", out _));
        Assert.Equal("en", texts.Language);
        Assert.Equal(0, sim.Log.CountLevel(Fusewick.Platform.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void ABrokenTableIsLoggedAndTheOthersStillServe()
    {
        var root = Path.Combine(Path.GetTempPath(), "fusewick-texts-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Works on a copy under a unique name, so the broken table never touches the shared
            // fixture or another run.
            CopyFolder(TestWorld.ContentRoot, root);
            // The JSON stops after a colon, so it cannot be parsed. German is also the system
            // language here, which makes the broken table the one that would be picked.
            File.WriteAllText(Path.Combine(root, "languages", "de.json"), "{ \"texts\": { \"hello\": ");
            using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = root, SystemLanguage = "de", Assemblies = [typeof(TextTablesTests).Assembly] });
            var texts = TextTables.Of(sim.Engine);
            Assert.Equal("en", texts.Language);
            Assert.Equal("HELLO", texts.Get("hello"));
            // The message is expected to name the file with a forward slash, whatever separator
            // the platform uses.
            Assert.Contains(sim.Log.Entries, e => e.Level == Fusewick.Platform.Diagnostics.LogLevel.Error && e.Message.Contains("languages/de.json"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The code is cut at the first separator and put in lower case: "EN_gb" gives "en". Names that
    /// carry no language, such as "C", "POSIX" or digits, give null rather than a code that no
    /// table could match.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("es-ES", "es")]
    [InlineData("fr", "fr")]
    [InlineData("EN_gb", "en")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("1234", null)]
    public void TheLanguageOfALocaleNameIsItsFirstPart(string? locale, string? code) => Assert.Equal(code, TextTables.LanguageCode(locale));

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Paths are mapped by replacing
        // the source root with the target, so the root's text should occur only once in a path.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        // File.Copy without an overwrite flag throws if the target exists, so the destination has
        // to be a new folder.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
