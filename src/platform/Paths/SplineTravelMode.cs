namespace Fusewick.Platform.Paths;

/// <summary>What a walker does at the end of its spline.</summary>
public enum SplineTravelMode
{
    /// <summary>Stops there.</summary>
    Once,

    /// <summary>Starts again from the other end.</summary>
    Loop,

    /// <summary>Turns round and walks back.</summary>
    PingPong,
}
