using System.Numerics;

namespace Fusewick.Platform.UI;

/// <summary>
/// Breaks styled text into lines and places every glyph inside a box, in pixels: wrapping at
/// spaces, aligning lines and the block, and for <see cref="TextOverflow.Shrink"/> making the
/// text smaller until it fits. Keeps its working lists between calls, so laying out allocates
/// nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private const float SmallestShrink = 0.3f;
    private const float ShrinkStep = 0.9f;

    private readonly List<TextRun> _runs = new();
    private readonly List<float> _advances = new();
    private readonly List<Line> _lines = new();

    private readonly record struct Line(int Start, int End, float Width, float MaxSize);

    /// <summary>Size of the text block of the last layout, in pixels.</summary>
    public Vector2 BlockSize { get; private set; }

    /// <summary>The factor the last layout shrank the text by (1 when it fitted).</summary>
    public float Shrink { get; private set; } = 1f;

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="fontSize"/> reference units
    /// (<paramref name="pixelsPerUnit"/> pixels each) in a box of <paramref name="box"/> pixels.
    /// </summary>
    public void Build(string text, bool richText, float fontSize, bool bold, float pixelsPerUnit, UiAlignment alignment,
        TextOverflow overflow, float lineSpacing, Vector2 box, ITextMetrics metrics, List<PlacedGlyph> glyphs)
    {
        RichText.Parse(text, fontSize, bold, _runs, richText);
        float factor = 1f;
        while (true)
        {
            BreakLines(text, pixelsPerUnit * factor, fontSize, overflow, box.X, metrics, glyphs);
            var block = Measure(lineSpacing);
            bool fits = block.X <= box.X + 0.5f && block.Y <= box.Y + 0.5f;
            if (overflow != TextOverflow.Shrink || fits || factor * ShrinkStep < SmallestShrink)
            {
                BlockSize = block;
                Shrink = factor;
                break;
            }
            factor *= ShrinkStep;
        }
        Place(alignment, lineSpacing, box, metrics.Baseline, glyphs);
    }

    private void BreakLines(string text, float pixelsPerUnit, float fontSize, TextOverflow overflow, float width, ITextMetrics metrics, List<PlacedGlyph> glyphs)
    {
        glyphs.Clear();
        _advances.Clear();
        _lines.Clear();
        bool wrap = overflow != TextOverflow.Overflow;
        // Only plain wrapping splits a word that is longer than the line; shrinking makes it fit instead.
        bool splitWords = overflow == TextOverflow.Wrap;
        float x = 0f;
        int lineStart = 0;
        int breakAt = -1;
        float breakX = 0f;
        float emptyLineSize = fontSize * pixelsPerUnit;

        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            float size = run.Size * pixelsPerUnit;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char ch = text[i];
                if (ch == '\r') continue;
                if (ch == '\n')
                {
                    EndLine(glyphs, lineStart, glyphs.Count, size);
                    lineStart = glyphs.Count;
                    x = 0f;
                    breakAt = -1;
                    continue;
                }
                float advance = metrics.Advance(ch, run.Bold, size);
                if (ch == ' ')
                {
                    if (glyphs.Count > lineStart)
                    {
                        breakAt = glyphs.Count;
                        breakX = x + advance;
                    }
                    x += advance;
                    continue;
                }
                if (wrap && x + advance > width && glyphs.Count > lineStart)
                {
                    if (breakAt > lineStart)
                    {
                        EndLine(glyphs, lineStart, breakAt, size);
                        for (int g = breakAt; g < glyphs.Count; g++) glyphs[g] = glyphs[g] with { X = glyphs[g].X - breakX };
                        x -= breakX;
                        lineStart = breakAt;
                        breakAt = -1;
                    }
                    else if (splitWords)
                    {
                        EndLine(glyphs, lineStart, glyphs.Count, size);
                        lineStart = glyphs.Count;
                        x = 0f;
                    }
                }
                glyphs.Add(new PlacedGlyph(ch, x, 0f, size, run.Bold, run.HasColor, run.Color));
                _advances.Add(advance);
                x += advance;
            }
        }
        EndLine(glyphs, lineStart, glyphs.Count, _runs.Count > 0 ? _runs[^1].Size * pixelsPerUnit : emptyLineSize);
    }

    private void EndLine(List<PlacedGlyph> glyphs, int start, int end, float sizeIfEmpty)
    {
        float width = 0f, maxSize = 0f;
        for (int g = start; g < end; g++)
        {
            width = MathF.Max(width, glyphs[g].X + _advances[g]);
            maxSize = MathF.Max(maxSize, glyphs[g].Size);
        }
        _lines.Add(new Line(start, end, width, maxSize > 0f ? maxSize : sizeIfEmpty));
    }

    private Vector2 Measure(float lineSpacing)
    {
        float width = 0f, height = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            width = MathF.Max(width, _lines[i].Width);
            height += _lines[i].MaxSize * lineSpacing;
        }
        return new Vector2(width, height);
    }

    private void Place(UiAlignment alignment, float lineSpacing, Vector2 box, float baseline, List<PlacedGlyph> glyphs)
    {
        var align = alignment.Factors();
        float top = (box.Y - BlockSize.Y) * align.Y;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float lineHeight = line.MaxSize * lineSpacing;
            float left = (box.X - line.Width) * align.X;
            // Glyphs of different sizes share one baseline, set by the line's largest.
            float baselineY = top + ((lineHeight - line.MaxSize) * 0.5f) + (baseline * line.MaxSize);
            for (int g = line.Start; g < line.End; g++)
            {
                var glyph = glyphs[g];
                glyphs[g] = glyph with { X = glyph.X + left, Y = baselineY - (baseline * glyph.Size) };
            }
            top += lineHeight;
        }
    }
}
