using Fusewick.Platform.Core;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Base of every collider. A trigger reports overlaps to the behaviours of both objects
/// instead of pushing bodies apart.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool _isTrigger;

    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Tells every enabled behaviour on this object that another collider came in.</summary>
    public void NotifyTriggerEnter(Collider other) => Dispatch(other, enter: true);

    /// <summary>Tells every enabled behaviour on this object that another collider left.</summary>
    public void NotifyTriggerExit(Collider other) => Dispatch(other, enter: false);

    private void Dispatch(Collider other, bool enter)
    {
        var components = GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"{b}: {ex}");
            }
        }
    }
}
