using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>A map screen element that goes once play is under way, like the shop's button.</summary>
public sealed class HideWhenPlaying : Behaviour
{
    protected override void Update()
    {
        if (GameManager.Instance is { IsGameActive: true }) GameObject.SetActive(false);
    }
}
