using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The fire that runs back along the powder trail after the escape. This holds the operations
/// the game flow calls; the burning itself arrives with the fire trail work.
/// </summary>
public sealed class FireWalker : Behaviour
{
    private Action? _onReach;

    public bool IsWalking { get; private set; }
    public bool IsBurning { get; private set; }

    /// <summary>Starts the fire back along the path; onReach is called when it meets the explosive.</summary>
    public void StartWalking(Action? onReach)
    {
        if (IsWalking) return;
        _onReach = onReach;
        IsWalking = true;
        IsBurning = true;
    }

    public void StopBurning() => IsBurning = false;

    /// <summary>The fire met the level's explosive.</summary>
    public void Reach() => _onReach?.Invoke();
}
