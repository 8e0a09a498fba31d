using Fusewick.Platform.Animation;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>What the runner and the guards share: a body animator whose "Speed" float picks idle or walking.</summary>
public abstract class BaseController : Behaviour
{
    public const string SpeedAnimatorKey = "Speed";

    public readonly int SpeedAnimatorHash;

    /// <summary>The body animator; the runner swaps in each new model's own.</summary>
    [Authored] protected Animator? _animator;

    protected BaseController()
    {
        SpeedAnimatorHash = Animator.StringToHash(SpeedAnimatorKey);
    }

    protected void SetSpeed(float speed) => _animator?.SetFloat(SpeedAnimatorHash, speed);
}
