using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The runner. This holds what the game flow calls on it; walking, the powder trail and the
/// ragdoll arrive with the runner work.
/// </summary>
public sealed class ActorController : Behaviour
{
    private static ActorController? _instance;

    public static ActorController? Instance => SceneLookup.Find(ref _instance);

    public int RespawnCount { get; private set; }

    /// <summary>A fresh model where the runner fell, after a continue.</summary>
    public void RespawnModel() => RespawnCount++;

    /// <summary>The runner was seen and shot.</summary>
    public void Die() => GameManager.Instance?.GameOver();

    /// <summary>The runner reached the end of the path.</summary>
    public void RunAway() => GameManager.Instance?.OnRunAway();
}
