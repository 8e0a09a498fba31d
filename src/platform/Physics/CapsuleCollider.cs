using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fusewick.Platform.Physics;

/// <summary>
/// A capsule: <see cref="Height"/> is the full length, end caps included, along <see cref="Direction"/>.
/// A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;
    [Authored] private CapsuleDirection _direction = CapsuleDirection.Y;
    [Authored] private Vector3 _center;

    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public float Radius { get => _radius; set { _radius = value; OnShapeChanged(); } }
    public float Height { get => _height; set { _height = value; OnShapeChanged(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; OnShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; OnShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    // The library's capsule lies along its local Y.
    internal override Quaternion ShapeRotation => _direction switch
    {
        CapsuleDirection.X => AlongX,
        CapsuleDirection.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        return new CapsuleRayShape(radius, length);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule) return false;
        Measure(scale, out float radius, out float length);
        capsule.Radius = radius;
        capsule.Length = length;
        return true;
    }

    private void Measure(Vector3 scale, out float radius, out float length)
    {
        var s = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        radius = MathF.Max(MathF.Abs(_radius) * across, JitterMath.MinimumExtent);
        length = MathF.Max(MathF.Abs(_height) * along - 2 * radius, 0f);
    }
}
