/*
 * Covers text from its markup to placed glyphs. RichText.Parse is checked alone for the runs it
 * cuts, TextLayout alone for wrapping and centring, and labels in a loaded screen for both working
 * together. The label tests call BuildDrawList before they read the glyphs, because they inspect
 * the layout made for drawing.
 */
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class RichTextTests
{
    private static readonly Color Red = Color.Parse("#FF0000");

    [Fact]
    public void An_inline_colour_tag_changes_only_its_span()
    {
        using var sim = UiWorld.Load("""
            {"id": "canvas", "components": [{"type": "Canvas"}]},
            {"id": "reward", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [1000, 200]},
                {"type": "Label", "text": "Get <color=#FF0000>500</color> coins", "color": "#FFFFFFFF"}]}
            """);
        var label = sim.Get<Label>("reward");
        sim.Ui().BuildDrawList();

        var glyphs = label.Glyphs;
        var coloured = string.Concat(glyphs.Where(g => g.HasColor).Select(g => (char)g.Codepoint));
        var plain = string.Concat(glyphs.Where(g => !g.HasColor).Select(g => (char)g.Codepoint));

        Assert.Equal("500", coloured);
        // Spaces leave no glyph behind, so the words on either side of the span join up. Glyphs
        // outside the tag report HasColor false, although the label has a colour of its own.
        Assert.Equal("Getcoins", plain);
        Assert.All(glyphs.Where(g => g.HasColor), g => Assert.Equal(Red, g.Color));
    }

    /// <summary>
    /// The base size is 50, so size=50% gives 25 while size=80 is absolute. In the nested colour
    /// row, closing the inner tag brings back the outer colour rather than none. An unreadable
    /// opening tag stays as text, yet its closing tag is still dropped.
    /// </summary>
    public static TheoryData<string, string[]> Tagged => new()
    {
        // text → each run as "text|size|bold|#colour or -"
        { "plain", ["plain|50|False|-"] },
        { "a<b>bold</b>z", ["a|50|False|-", "bold|50|True|-", "z|50|False|-"] },
        { "<size=80>BIG</size> <size=50%>half</size>", ["BIG|80|False|-", " |50|False|-", "half|25|False|-"] },
        { "<color=#00FF00>g<color=#FF0000>r</color>g</color>", ["g|50|False|#00FF00FF", "r|50|False|#FF0000FF", "g|50|False|#00FF00FF"] },
        // Tags it does not know, or cannot read, stay as text.
        { "1 < 2 <i>x</i>", ["1 < 2 <i>x</i>|50|False|-"] },
        { "<color=red>x</color>", ["<color=red>x|50|False|-"] },
        // A closing tag with nothing open is dropped, and an unclosed one runs to the end.
        { "</b>a<b>b", ["a|50|False|-", "b|50|True|-"] },
    };

    [Theory]
    [MemberData(nameof(Tagged))]
    public void Tags_style_their_runs(string text, string[] expected)
    {
        var runs = new List<TextRun>();

        RichText.Parse(text, 50f, false, runs);

        // Slice is given the source text again: a run only marks a stretch of it, with the tags
        // left out.
        var described = runs.Select(r => $"{r.Slice(text)}|{r.Size}|{r.Bold}|{(r.HasColor ? r.Color.ToHex() : "-")}");
        Assert.Equal(expected, described);
    }

    [Theory]
    [InlineData(TextOverflow.Shrink, true)]
    [InlineData(TextOverflow.Overflow, false)]
    public void By_default_text_shrinks_to_stay_inside_its_box(TextOverflow overflow, bool staysInside)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay literal.
        using var sim = UiWorld.Load($$"""
            {"id": "canvas", "components": [{"type": "Canvas"}]},
            {"id": "note", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [300, 120]},
                {"type": "Label", "fontSize": 60, "overflow": "{{overflow}}", "text": "A rather long line that cannot fit in so small a box"}]}
            """);
        var label = sim.Get<Label>("note");
        var ui = sim.Ui();
        ui.BuildDrawList();
        var box = label.ScreenRect;
        var metrics = ui.TextMetrics;

        // Glyph positions count from the box's own corner, so they are compared with zero and the
        // box's size, not with its place on screen. The half unit of slack absorbs rounding.
        bool inside = label.Glyphs.All(g => g.X >= -0.01f && g.Y >= -0.01f
            && g.X + metrics.Advance(g.Codepoint, g.Bold, g.Size) <= box.Width + 0.5f && g.Y + g.Size <= box.Height + 0.5f);

        Assert.Equal(staysInside, inside);
        Assert.Equal(staysInside, label.FittedShrink < 1f);
    }

    [Fact]
    public void Wrapped_lines_break_at_spaces_and_are_centred()
    {
        var layout = new TextLayout();
        var glyphs = new List<PlacedGlyph>();
        var metrics = ApproximateTextMetrics.Instance;
        // Five letters wide: one word of three fits, but the seven characters of the whole text do
        // not, which forces exactly one break at the space.
        float width = metrics.Advance('a', true, 20f) * 5f;

        layout.Build("aaa aaa", true, 20f, true, 1f, UiAlignment.Center, TextOverflow.Wrap, 1f, new(width, 100f), metrics, glyphs);

        var lines = glyphs.GroupBy(g => g.Y).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.Equal(3, line.Count()));
        float lineWidth = metrics.Advance('a', true, 20f) * 3f;
        // The spare width is 5 − 3 = 2 advances, so each line must start one advance in from the
        // left.
        Assert.All(lines, line => Assert.Equal((width - lineWidth) / 2f, line.Min(g => g.X), 0.01f));
    }
}
