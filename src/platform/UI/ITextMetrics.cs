namespace Fusewick.Platform.UI;

/// <summary>
/// Glyph widths of the font the host draws with, so labels are laid out (wrapped, aligned,
/// shrunk to fit) exactly as they will be drawn. Text is laid out in window pixels.
/// </summary>
public interface ITextMetrics
{
    /// <summary>How far the pen moves after this character at this pixel size.</summary>
    float Advance(int codepoint, bool bold, float pixelSize);

    /// <summary>Height of the baseline below the top of a glyph box, as a fraction of the font size.</summary>
    float Baseline { get; }
}
