using Jitter2.Collision;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Decides which shape pairs the physics library may push apart: never a trigger (triggers are
/// found separately), never layers the collision matrix keeps apart, never parts tied by joints.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!_world.TryGetCollider(proxyA, out var a) || !_world.TryGetCollider(proxyB, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!_world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        int group = a.Body?.JointGroup ?? 0;
        return group == 0 || group != (b.Body?.JointGroup ?? 0);
    }
}
