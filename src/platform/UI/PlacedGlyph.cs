using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// One character of a laid-out label: where its glyph box starts (pixels from the label's top
/// left, before the objects' own scales), its size, weight, and its colour when a tag set one
/// (otherwise the label's colour, so colour changes need no new layout).
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Size, bool Bold, bool HasColor, Color Color);
