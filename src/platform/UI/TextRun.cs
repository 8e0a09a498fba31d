using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>A stretch of a label's text, between tags, with the style the tags give it.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, bool Bold, bool HasColor, Color Color)
{
    public string Slice(string text) => text.Substring(Start, Length);
}
