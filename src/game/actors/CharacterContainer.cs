using Fusewick.Platform.Animation;
using Fusewick.Platform.Core;
using Fusewick.Platform.Particles;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Sits on the root of a runner model and points at the parts the runner drives: the body
/// animator, the hat mount (the worn hat's parent) and the two effects.
/// </summary>
public sealed class CharacterContainer : Component
{
    /// <summary>The body animator: walk speed, and switched off when the ragdoll takes over.</summary>
    [Authored] public Animator? CharAnim;

    /// <summary>Powder pouring out while the runner walks.</summary>
    [Authored] public ParticleSystem? PowderPs;

    /// <summary>The hat mount, with the triggers "Appear" (stopped) and "Disappear" (walking).</summary>
    [Authored] public Animator? HatAnimator;

    /// <summary>Played once when the runner is shot.</summary>
    [Authored] public ParticleSystem? BloodPs;
}
