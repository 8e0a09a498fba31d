using System.Numerics;

namespace Fusewick.Platform.UI;

/// <summary>Where content sits inside its box: text in a label, cells in a grid.</summary>
public enum UiAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class UiAlignmentExtensions
{
    /// <summary>The alignment as fractions of the free space: (0, 0) top left, (1, 1) bottom right.</summary>
    public static Vector2 Factors(this UiAlignment alignment)
    {
        int index = (int)alignment;
        return new Vector2((index % 3) * 0.5f, (index / 3) * 0.5f);
    }
}
