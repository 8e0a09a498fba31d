/*
 * Turns a label's text with inline tags into a list of styled runs, which TextLayout.Build then
 * measures and places. Parse walks the text once and hands each "<" to TryReadTag, which either
 * recognises a whole tag or leaves the character as text. Open colours and sizes sit on two small
 * stacks and bold is a counter, so closing a tag brings back the style around it. Runs hold
 * indexes into the string that was parsed, so they must be used with that same string.
 */
using System.Globalization;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// The inline tags of labels: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA), <c>&lt;b&gt;</c> and
/// <c>&lt;size=N&gt;</c> (reference units, or N% of the label's size), each closed by its
/// <c>&lt;/…&gt;</c> and nestable. A tag it does not understand is shown as text, so a stray
/// "&lt;" never eats a line.
/// </summary>
public static class RichText
{
    public const int MaxDepth = 8;
    /// <summary>
    /// Counts the characters after "&lt;" up to and including "&gt;", so a body has at most 23; a
    /// quoted #RRGGBBAA colour needs 18.
    /// </summary>
    private const int LongestTag = 24;

    private enum Tag { None, Bold, EndBold, Color, EndColor, Size, EndSize }

    /// <summary>Replaces <paramref name="runs"/> with the styled stretches of <paramref name="text"/>, tags left out.</summary>
    public static void Parse(string text, float baseSize, bool baseBold, List<TextRun> runs, bool tags = true)
    {
        runs.Clear();
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (!tags || text[i] != '<' || !TryReadTag(text, i, baseSize, out int end, out var tag, out var color, out float size))
            {
                // Steps one character only, so in "<<b>" the first "<" stays text and the second
                // still opens a tag.
                i++;
                continue;
            }
            // The stretch before the tag must be added before the switch changes the depths, or it
            // would take the style that starts after it.
            AddRun(runs, runStart, i - runStart, Current(sizes, sizeDepth, baseSize), baseBold || boldDepth > 0, colorDepth > 0, colorDepth > 0 ? colors[colorDepth - 1] : default);
            switch (tag)
            {
                case Tag.Bold: boldDepth++; break;
                // Stops at zero, so a stray closing tag has no effect on the tags that follow.
                case Tag.EndBold: boldDepth = Math.Max(0, boldDepth - 1); break;
                case Tag.Color when colorDepth < MaxDepth: colors[colorDepth++] = color; break;
                case Tag.EndColor: colorDepth = Math.Max(0, colorDepth - 1); break;
                case Tag.Size when sizeDepth < MaxDepth: sizes[sizeDepth++] = size; break;
                case Tag.EndSize: sizeDepth = Math.Max(0, sizeDepth - 1); break;
            }
            i = end + 1;
            runStart = i;
        }
        AddRun(runs, runStart, text.Length - runStart, Current(sizes, sizeDepth, baseSize), baseBold || boldDepth > 0, colorDepth > 0, colorDepth > 0 ? colors[colorDepth - 1] : default);
    }

    private static float Current(Span<float> sizes, int depth, float baseSize) => depth > 0 ? sizes[depth - 1] : baseSize;

    private static void AddRun(List<TextRun> runs, int start, int length, float size, bool bold, bool hasColor, Color color)
    {
        if (length > 0) runs.Add(new TextRun(start, length, size, bold, hasColor, color));
    }

    private static bool TryReadTag(string text, int open, float baseSize, out int end, out Tag tag, out Color color, out float size)
    {
        tag = Tag.None;
        color = default;
        size = 0f;
        // For a "<" that ends the text the count is 0, and the search gives -1 instead of
        // throwing.
        end = text.IndexOf('>', open + 1, Math.Min(LongestTag, text.Length - open - 1));
        if (end < 0) return false;
        var body = text.AsSpan(open + 1, end - open - 1).Trim();
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) tag = Tag.Bold;
        else if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) tag = Tag.EndBold;
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) tag = Tag.EndColor;
        else if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) tag = Tag.EndSize;
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(Unquote(body[6..]), out color)) tag = Tag.Color;
        else if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TryParseSize(Unquote(body[5..]), baseSize, out size)) tag = Tag.Size;
        return tag != Tag.None;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        // The length check keeps a lone quote from counting as both ends of a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        bool percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        // Written as a negated test so that NaN is refused along with zero and negative sizes.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !(size > 0f)) return false;
        // Relative to the label's size, not the enclosing tag's: 50% of a 40 unit label is 20 at
        // any depth.
        if (percent) size = baseSize * size / 100f;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if ((value.Length != 7 && value.Length != 9) || value[0] != '#') return false;
        Span<byte> channels = [0, 0, 0, 255];
        // Seven characters give three passes, which leave alpha at 255; nine give four. "#FF8000"
        // reads as 255, 128, 0, 255.
        for (int c = 0; c < (value.Length - 1) / 2; c++)
            if (!byte.TryParse(value.Slice(1 + (c * 2), 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out channels[c])) return false;
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
