namespace Fusewick.Platform.UI;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area stays visible; the canvas grows along the window's longer side.</summary>
    Expand,
    /// <summary>The reference width always spans the window; height follows.</summary>
    MatchWidth,
    /// <summary>The reference height always spans the window; width follows.</summary>
    MatchHeight,
}
