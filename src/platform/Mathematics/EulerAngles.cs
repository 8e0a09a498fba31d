using System.Numerics;

namespace Fusewick.Platform.Mathematics;

/// <summary>
/// Euler angles in degrees (x = pitch, y = yaw, z = roll), applied roll first, then pitch, then yaw.
/// </summary>
public static class EulerAngles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down, heading and roll turn about the same axis and the
            // formulas below lose both: put it all in the heading, read from the right axis.
            var right = Vector3.Transform(Vector3.UnitX, q);
            float heading = MathF.Atan2(-right.Z, right.X);
            return new Vector3(Wrap(MathF.CopySign(90f, sinPitch)), Wrap(heading * Rad2Deg), 0f);
        }
        float pitch = MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    // 0..360, like an inspector would show.
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
