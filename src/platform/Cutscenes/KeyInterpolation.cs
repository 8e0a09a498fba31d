namespace Fusewick.Platform.Cutscenes;

public enum KeyInterpolation
{
    /// <summary>Straight from key to key.</summary>
    Linear,
    /// <summary>A smooth path through the position keys (Catmull-Rom), easing in at the first key and out at the last.</summary>
    Smooth,
}
