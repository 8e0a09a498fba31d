using System.Numerics;
using Fusewick.Platform.Rendering;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// The six planes of the camera's view, to skip what cannot be seen: a level is longer than the
/// screen, and the trail behind the runner soon leaves the picture.
/// </summary>
internal struct ViewFrustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection whose depth runs 0 to 1.</summary>
    public static ViewFrustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c3,
            _far = c4 - c3,
        };
    }

    public static ViewFrustum ForCamera(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(
            Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 180f), MathF.Max(aspect, 1e-3f), MathF.Max(near, 1e-3f), MathF.Max(far, near + 1e-2f));
        return From(view * projection);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool MayShow(in Bounds bounds, float margin = 0f)
    {
        var extents = bounds.Extents + new Vector3(margin);
        return Inside(_left, bounds.Center, extents) && Inside(_right, bounds.Center, extents)
            && Inside(_bottom, bounds.Center, extents) && Inside(_top, bounds.Center, extents)
            && Inside(_near, bounds.Center, extents) && Inside(_far, bounds.Center, extents);
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = Vector3.Dot(extents, Vector3.Abs(normal));
        return Vector3.Dot(normal, center) + plane.W + reach >= 0f;
    }
}
