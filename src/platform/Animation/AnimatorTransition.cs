using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another: taken when every condition holds and,
/// with an exit time, once the state has played that far; the two states cross-fade over the duration.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>State name, or <see cref="AnimatorController.AnyState"/>.</summary>
    [Authored("from")] public string From = AnimatorController.AnyState;
    [Authored("to")] public string To = "";
    [Authored("conditions")] public List<AnimatorCondition> Conditions = new();
    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    [Authored("duration")] public float Duration = 0.15f;
    [Authored("hasExitTime")] public bool HasExitTime;
    /// <summary>Normalized time of the source state (1 = one full play) before the transition may go.</summary>
    [Authored("exitTime")] public float ExitTime = 1f;
    /// <summary>Whether a transition from any state may restart the state that is already playing.</summary>
    [Authored("canTransitionToSelf")] public bool CanTransitionToSelf;
}
