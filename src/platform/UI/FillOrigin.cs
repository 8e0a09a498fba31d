namespace Fusewick.Platform.UI;

/// <summary>Where a fill starts: a side for horizontal and vertical fills, the start angle for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal, bottom for vertical, top for radial.</summary>
    Default,
    Left,
    Right,
    Top,
    Bottom,
}
