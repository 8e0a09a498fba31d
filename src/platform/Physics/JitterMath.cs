using System.Numerics;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics values and the physics library's own.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Component-wise absolute value, kept above a floor so no shape collapses to nothing.</summary>
    public static Vector3 SafeScale(Vector3 scale) => Vector3.Max(Vector3.Abs(scale), new Vector3(MinimumExtent));

    /// <summary>The scale with each axis kept at least <see cref="MinimumExtent"/> away from zero, sign kept.</summary>
    public static Vector3 NonZero(Vector3 scale) => new(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));

    private static float NonZero(float value) => MathF.Abs(value) >= MinimumExtent ? value : (value < 0 ? -MinimumExtent : MinimumExtent);

    /// <summary>Smallest size a shape may take; the library rejects zero, and burnt-out pieces reach it.</summary>
    public const float MinimumExtent = 1e-4f;
}
