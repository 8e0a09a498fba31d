using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fusewick.Platform.Physics;

/// <summary>A box, <see cref="Size"/> being its full extents in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 _size = Vector3.One;
    [Authored] private Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; OnShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; OnShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape BuildShape(Vector3 scale) => new BoxShape(Extents(scale).ToJ());

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = Extents(scale).ToJ();
        return true;
    }

    private Vector3 Extents(Vector3 scale) => JitterMath.SafeScale(_size * scale);
}
