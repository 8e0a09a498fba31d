namespace Fusewick.Platform.Paths;

/// <summary>How a spline point's handles are found.</summary>
public enum SplineHandleMode
{
    /// <summary>Worked out from the neighbouring points so the curve runs smoothly through this one.</summary>
    Auto,

    /// <summary>Both handles as authored.</summary>
    Free,

    /// <summary>The out handle as authored, the in handle its mirror image, so the curve stays smooth.</summary>
    Mirrored,
}
