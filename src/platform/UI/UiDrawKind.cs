namespace Fusewick.Platform.UI;

/// <summary>What a draw list item is.</summary>
public enum UiDrawKind
{
    /// <summary>A soft box under an image.</summary>
    Shadow,
    Image,
    /// <summary>A label's glyphs drawn offset in the shadow colour.</summary>
    TextShadow,
    Text,
}
