namespace Fusewick.Platform.Cameras;

/// <summary>The shape of a blend between two views over its duration.</summary>
public enum CameraBlendStyle
{
    /// <summary>Start slowly, speed up, settle slowly.</summary>
    EaseInOut,
    /// <summary>Jump at once.</summary>
    Cut,
    EaseIn,
    EaseOut,
    Linear,
}
