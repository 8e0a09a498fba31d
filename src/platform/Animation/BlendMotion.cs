using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>A clip of a blend, placed at a value of the blend's parameter.</summary>
public sealed class BlendMotion
{
    [Authored("clip")] public AnimationClip? Clip;
    [Authored("threshold")] public float Threshold;

    public BlendMotion() { }

    public BlendMotion(AnimationClip clip, float threshold)
    {
        Clip = clip;
        Threshold = threshold;
    }
}
