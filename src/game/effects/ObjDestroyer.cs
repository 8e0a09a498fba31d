using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>Removes its own object two seconds of game time after its first frame.</summary>
public sealed class ObjDestroyer : Behaviour
{
    public const float Lifetime = 2f;

    protected override void Start() => TimedDestroys.Schedule(GameObject, Lifetime);
}
