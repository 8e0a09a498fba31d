namespace Fusewick.Platform.Animation;

/// <summary>Where an animator is in one of its states.</summary>
public readonly record struct AnimatorStateInfo(string Name, int Id, float NormalizedTime, float Length)
{
    /// <summary>True when this is the state of that name.</summary>
    public bool IsName(string name) => Id == Animator.StringToHash(name);
}
