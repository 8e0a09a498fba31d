using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Base of every collider. A trigger reports overlaps to the behaviours of both objects
/// instead of pushing bodies apart. The collider's layer is its object's layer. A collider
/// belongs to the nearest rigid body on its object or above it; without one it is a fixed
/// piece of the world that follows its transform.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool _isTrigger;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;       // what the body carries (wrapped when the collider sits off the body's origin)
    internal RigidBodyShape? InnerShape;  // the bare shape, sized for the current scale
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    // A collider standing on its own keeps its body and shape while it is switched off, so a pooled
    // object that is switched on again (a powder piece) costs the physics world no new objects.
    internal PhysicsBody? ParkedBody;
    internal RigidBodyShape? ParkedShape;
    internal Vector3 ParkedScale;
    internal Vector3 RelativePosition;    // shape centre in the body's frame, before the centre-of-mass shift
    internal Quaternion RelativeRotation = Quaternion.Identity;
    // What the trigger pass saw of it at the last step: it looks again only at what changed.
    internal OverlapStamp Stamp;
    internal bool MovedSinceStamp;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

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

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnDestroy() => PhysicsWorld.ReleaseParked(this);

    /// <summary>Offset of the shape's centre in the collider's own space (scaled with the object).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Turn of the library shape inside the collider's space (capsules lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>A new shape for the given world scale, or null (after logging) when the collider describes no volume.</summary>
    internal abstract RigidBodyShape? BuildShape(Vector3 scale);

    /// <summary>Resizes the shape in place for a new scale; false when it has to be built anew.</summary>
    internal virtual bool TryResize(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Called by subclasses when a size or offset changed, so the world rebuilds the shape.</summary>
    protected void OnShapeChanged() => World?.RebuildShape(this);
}
