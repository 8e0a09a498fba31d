namespace Fusewick.Platform.UI;

/// <summary>What a label does with text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Wraps at spaces, then shrinks the text until it fits (the safe default: nothing spills out).</summary>
    Shrink,
    /// <summary>Wraps at spaces; lines that do not fit run past the bottom.</summary>
    Wrap,
    /// <summary>One line per line break, running past the sides if long.</summary>
    Overflow,
}
