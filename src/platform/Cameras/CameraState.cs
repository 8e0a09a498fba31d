using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Cameras;

/// <summary>Where a view is and how wide it sees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>
    /// The view part way from one to the other. Heading, pitch and roll turn each by the short
    /// way round, as a camera operator would pan and tilt; a straight rotation between two
    /// level views that face apart would tip the horizon or dive at the ground half way.
    /// </summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t)
    {
        var a = EulerAngles.FromQuaternion(from.Rotation);
        var b = EulerAngles.FromQuaternion(to.Rotation);
        var angles = new Vector3(LerpAngle(a.X, b.X, t), LerpAngle(a.Y, b.Y, t), LerpAngle(a.Z, b.Z, t));
        return new CameraState(
            Vector3.Lerp(from.Position, to.Position, t),
            t >= 1f ? to.Rotation : t <= 0f ? from.Rotation : EulerAngles.ToQuaternion(angles),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
    }

    private static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }
}
