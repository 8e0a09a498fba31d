using System.Numerics;

namespace HALVERY.HC.Fusewick;

/// <summary>Flat geometry of a vision cone seen from above: a sector with an apex, a heading, a reach and a half opening.</summary>
public static class ConeGeometry
{
    /// <summary>The yaw, in degrees, that looks from the origin at the point (0 is -Z, positive turns to -X, as the cones use it).</summary>
    public static float HeadingTo(Vector3 origin, Vector3 point)
        => MathF.Atan2(-(point.X - origin.X), -(point.Z - origin.Z)) * (180f / MathF.PI);

    /// <summary>The signed difference b - a of two headings, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Flat distance from the point to the sector (heights ignored); 0 when the point is inside it.</summary>
    public static float DistanceToSector(Vector3 origin, float heading, float reach, float halfAngle, Vector3 point)
    {
        var to = new Vector2(point.X - origin.X, point.Z - origin.Z);
        float dist = to.Length();
        if (dist < 1e-6f) return 0f;
        float off = DeltaAngle(heading, HeadingTo(origin, point));
        if (MathF.Abs(off) <= halfAngle) return MathF.Max(0f, dist - reach);
        // Outside the opening: the nearest point lies on the edge on the point's side.
        float edge = (heading + MathF.CopySign(halfAngle, off)) * (MathF.PI / 180f);
        var along = new Vector2(-MathF.Sin(edge), -MathF.Cos(edge));
        float t = Math.Clamp(Vector2.Dot(to, along), 0f, reach);
        return Vector2.Distance(to, along * t);
    }
}
