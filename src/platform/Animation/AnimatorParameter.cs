using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>A named value of a controller that game code sets on its animators.</summary>
public sealed class AnimatorParameter
{
    [Authored("name")] public string Name = "";
    [Authored("kind")] public AnimatorParameterKind Kind;
    /// <summary>Start value; for bools and triggers anything above 0.5 counts as set.</summary>
    [Authored("default")] public float Default;

    public int Id => Animator.StringToHash(Name);
}
