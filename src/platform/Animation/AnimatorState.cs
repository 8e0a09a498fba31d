using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>A state of a controller: one clip, or a blend of clips by a parameter.</summary>
public sealed class AnimatorState
{
    [Authored("name")] public string Name = "";
    [Authored("clip")] public AnimationClip? Clip;
    [Authored("blend")] public AnimatorBlend? Blend;
    /// <summary>Playback rate of the state; 2 plays it twice as fast.</summary>
    [Authored("speed")] public float Speed = 1f;

    public int Id => Animator.StringToHash(Name);
}
