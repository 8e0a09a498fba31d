namespace Fusewick.Platform.Animation;

public enum AnimatorParameterKind
{
    Float,
    Bool,
    /// <summary>A bool that stays set until a transition uses it up.</summary>
    Trigger,
}
