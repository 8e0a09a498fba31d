using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fusewick.Platform.Physics;

/// <summary>A sphere; under uneven scale it takes the largest axis, so it never shrinks out of its mesh.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private float _radius = 0.5f;
    [Authored] private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; OnShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; OnShapeChanged(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), JitterMath.MinimumExtent);
    }
}
