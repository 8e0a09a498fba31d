using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// The convex hull of a set of points in the object's space (a mesh's vertices, say).
/// Points inside the hull are allowed. Until it has points the collider takes no part in physics;
/// points that describe no volume (fewer than four off one plane) are logged and ignored likewise.
/// </summary>
public sealed class ConvexMeshCollider : Collider
{
    [Authored] private Vector3[] _points = [];
    private Mesh? _mesh;

    /// <summary>The mesh whose vertices make the hull, read when assigned (assign again after editing it).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            SetPoints(value is null ? ReadOnlySpan<Vector3>.Empty : value.VertexSpan);
        }
    }

    /// <summary>The hull points; assigning takes a copy, so assign again after editing them.</summary>
    public Vector3[] Points
    {
        get => _points;
        set => SetPoints(value);
    }

    /// <summary>Takes the hull from any run of points, such as a mesh's vertex span.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        OnShapeChanged();
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        // No points yet is the normal state between adding the collider and handing it its mesh.
        if (_points.Length == 0) return null;
        if (_points.Length < 4)
        {
            Engine.Log.Error($"{this}: a convex collider needs at least 4 points, it has {_points.Length}.");
            return null;
        }
        var scaled = new JVector[_points.Length];
        var safeScale = JitterMath.NonZero(scale);
        for (int i = 0; i < _points.Length; i++) scaled[i] = (_points[i] * safeScale).ToJ();
        try
        {
            return new PointCloudShape(scaled);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Engine.Log.Error($"{this}: the points describe no volume ({ex.Message}).");
            return null;
        }
    }
}
