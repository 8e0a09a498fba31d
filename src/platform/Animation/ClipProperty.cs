namespace Fusewick.Platform.Animation;

/// <summary>What one curve of a clip drives on its target: local transform values, the active flag or the material colour.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Local Euler angles in degrees, like the scene files write rotations.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>The object is active while the curve is at 0.5 or above.</summary>
    Active,
    /// <summary>The colour of the target's renderer (its own material copy).</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}
