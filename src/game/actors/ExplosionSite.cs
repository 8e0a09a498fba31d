using System.Numerics;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Keeps its object on the level's explosive: a level has one explosive per path variant, and the
/// blast (and the cut-scene's close camera) must go off at the one the level number picked.
/// </summary>
public sealed class ExplosionSite : Behaviour
{
    /// <summary>The explosive of each path variant, in the variants' order.</summary>
    [Authored] private ChangingObjectContainer? _sites;
    /// <summary>World offset from the chosen explosive.</summary>
    [Authored] private Vector3 _offset;

    protected override void Awake() => Place();

    protected override void OnEnable() => Place();

    private void Place()
    {
        var site = _sites?.GetObject();
        if (site is null) return;
        Transform.Position = site.Transform.Position + _offset;
    }
}
