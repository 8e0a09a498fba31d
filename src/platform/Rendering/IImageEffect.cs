namespace Fusewick.Platform.Rendering;

/// <summary>
/// A full-screen effect on a camera: after the camera has drawn, the host draws the picture again
/// through <see cref="EffectMaterial"/> (its "_Strength" and colour drive the effect).
/// </summary>
public interface IImageEffect
{
    public const string StrengthProperty = "_Strength";

    /// <summary>The material the picture is drawn through; no pass without one.</summary>
    Material? EffectMaterial { get; }

    /// <summary>Only effects that are on take part.</summary>
    bool IsActiveAndEnabled { get; }
}
