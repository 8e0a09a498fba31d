/*
 * Pins three small mappings of the desktop build: frame limit to swap wait and frame cap, Windows
 * language id to language code, and the unsaved-progress notice to its entry in the English table.
 * The first two are plain table tests; the third reads the shipped language file.
 */
using Fusewick.Platform.Settings;

namespace Fusewick.Desktop.Tests;

public class WindowSettingsTests
{
    /// <summary>
    /// VSync takes its cap from the screen's refresh rate and falls back to 60 when that is 0. The
    /// fixed limits ignore the rate, and Unlimited gives 0.
    /// </summary>
    [Theory]
    [InlineData(FrameLimit.VSync, 144, true, 144)]
    [InlineData(FrameLimit.VSync, 0, true, 60)]
    [InlineData(FrameLimit.Fps30, 144, false, 30)]
    [InlineData(FrameLimit.Fps60, 60, false, 60)]
    [InlineData(FrameLimit.Fps120, 60, false, 120)]
    [InlineData(FrameLimit.Unlimited, 60, false, 0)]
    public void EachFramePacingSetsTheSwapWaitAndTheCap(FrameLimit limit, int refresh, bool vsync, int fps)
        => Assert.Equal((vsync, fps), WindowSettings.Pacing(limit, refresh));
}

public class SystemLanguageTests
{
    /// <summary>
    /// The low ten bits of the id hold the primary language: 0x0407 and 0x0C07 both leave 0x07,
    /// hence "de" for either country.
    /// </summary>
    [Theory]
    [InlineData(0x0407, "de")] // German (Germany)
    [InlineData(0x0C07, "de")] // German (Austria)
    [InlineData(0x0409, "en")]
    [InlineData(0x0C0A, "es")]
    [InlineData(0x0411, null)] // Japanese: no table, so English stays
    public void AWindowsLanguageIdNamesItsPrimaryLanguage(int id, string? code) => Assert.Equal(code, SystemLanguage.FromWindowsLanguageId(id));
}

public class NoticeTextTests
{
    [Fact]
    public void TheEnglishTableSaysWhatTheLogSaysWhenProgressCannotBeSaved()
    {
        var path = Path.Combine(Fusewick.Platform.Content.ContentLocator.RequireShipped(), "languages", "en.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The sentence is kept in two places, so a change to one must be made in the other.
        Assert.Equal(GameFolder.UnsavedNotice, doc.RootElement.GetProperty("texts").GetProperty("notice.unsaved").GetString());
    }
}
