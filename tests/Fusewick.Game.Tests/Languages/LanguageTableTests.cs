/*
 * Loads the shipped JSON text tables from disk and holds them against each other and against the
 * game. OtherLanguages turns the file names into language codes, so a new table joins the
 * comparison with English without an edit here, and Table loads the id-to-text pairs for each
 * check. Translations must match English in ids, placeholders and tag kinds. The English table
 * must in turn match constants kept in code and contain each id that a regex finds in the template
 * files, the scene files and the error screen.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Fusewick.Game.Tests.Pause;
using Fusewick.Platform.Content;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Languages;

/// <summary>The shipped language tables: every language complete, and every id the screens name is in them.</summary>
public partial class LanguageTableTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default, so a table using either would
    /// throw without these options.
    /// </summary>
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A repeated id throws in ToDictionary, and a file without "texts" throws in GetProperty, so
    /// both fail the calling test. A JSON null gets through as a null string.
    /// </summary>
    private static Dictionary<string, string> Table(string code)
    {
        var path = Path.Combine(ContentLocator.RequireShipped(), TextTables.Folder, code + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), Json);
        return doc.RootElement.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    public static TheoryData<string> OtherLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.RequireShipped(), TextTables.Folder), "*.json"))
        {
            var code = Path.GetFileNameWithoutExtension(file);
            if (code != TextTables.English) data.Add(code);
        }
        return data;
    }

    [Fact]
    public void ThereIsAtLeastOneLanguageBesideEnglish() => Assert.NotEmpty(OtherLanguages());

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageHasEveryEnglishTextWithTheSameGapsAndTags(string code)
    {
        var english = Table(TextTables.English);
        var other = Table(code);
        // Checked both ways: an id missing from the translation fails here, a leftover id on the
        // next line. After that the lookup by id below can't miss.
        Assert.Empty(english.Keys.Except(other.Keys));
        Assert.Empty(other.Keys.Except(english.Keys));
        foreach (var (id, text) in english)
        {
            var translated = other[id];
            // Needed on its own: when the English text has no gaps or tags, an empty translation
            // would pass both comparisons below.
            Assert.False(string.IsNullOrWhiteSpace(translated), $"{code}: '{id}' is empty");
            Assert.Equal(Placeholders(text), Placeholders(translated));
            Assert.Equal(Tags(text), Tags(translated));
        }
    }

    /// <summary>
    /// Sorted, so a translation may reorder its gaps but not drop or repeat one: "{1} of {0}" gives
    /// "{0},{1}".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order());

    // The kinds of tag in order of appearance: a translation may move words, not drop a colour.
    private static string Tags(string text) => string.Join(",", TagPattern().Matches(text).Select(m => m.Groups[1].Value).Order());

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Group 1 leaves out attributes but keeps the slash: "&lt;color=red&gt;" gives "color" and
    /// "&lt;/color&gt;" gives "/color".
    /// </summary>
    [GeneratedRegex(@"<(/?[a-z]+)")]
    private static partial Regex TagPattern();

    /// <summary>
    /// Searches the raw text, so the depth of a key in the JSON doesn't matter. An empty id is not
    /// matched.
    /// </summary>
    [GeneratedRegex("\"(?:textId|_mouse|_keyboard|_gamepad|_touch)\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex IdPattern();

    [Theory]
    // The game's own words that code also keeps, for content without tables.
    [InlineData("level.number", "LEVEL {0}")]
    [InlineData("shop.selected", "SELECTED")]
    [InlineData("sound.on", MuteButton.SoundOnText)]
    [InlineData("sound.off", MuteButton.SoundOffText)]
    [InlineData("result.novideo.collected", ResultTexts.NoVideoCollected)]
    [InlineData("result.novideo.continued", ResultTexts.NoVideoContinued)]
    [InlineData("result.skipped.collect", ResultTexts.SkippedCollect)]
    [InlineData("result.skipped.continue", ResultTexts.SkippedContinue)]
    [InlineData("result.failed.collect", ResultTexts.FailedCollect)]
    [InlineData("result.failed.continue", ResultTexts.FailedContinue)]
    [InlineData("result.watched.collected", ResultTexts.WatchedCollect)]
    [InlineData("result.novideo.badge", ResultTexts.NoVideoBadge)]
    [InlineData("result.chest.badge", ResultTexts.ChestOpened)]
    [InlineData("result.chest.caption", ResultTexts.ChestOpenedCaption)]
    public void TheEnglishTableKeepsTheGamesOwnWordsAsTheCodeDoes(string id, string text) => Assert.Equal(text, Table(TextTables.English)[id]);

    [Fact]
    public void EveryTextIdInTheShippedScreensIsInTheEnglishTable()
    {
        var english = Table(TextTables.English);
        var root = ContentLocator.RequireShipped();
        var files = Directory.GetFiles(Path.Combine(root, "templates"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(root, "scenes"), "*.json"));
        var named = files.SelectMany(f => IdPattern().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Id: m.Groups[1].Value)))
            .Concat(IdPattern().Matches(LevelFallback.ErrorScreen).Select(m => (File: "error screen", Id: m.Groups[1].Value)))
            .ToList();
        // If the pattern or the folders stopped matching, the check below would pass on an empty
        // list.
        Assert.NotEmpty(named);
        Assert.Empty(named.Where(n => !english.ContainsKey(n.Id)).Select(n => $"{n.File}: {n.Id}"));
    }
}
