using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// The library's capsule, with rays cast against it in closed form. Its own cast walks towards the
/// surface by support points and stops within a tenth of a millimetre of it, some thirty steps
/// for every ray; a guard's cone sends dozens of rays at the runner's capsule every frame. Contacts
/// and sweeps are the library's as before.
/// </summary>
internal sealed class CapsuleRayShape(float radius, float length) : CapsuleShape(radius, length)
{
    /// <summary>
    /// Where a ray (origin + lambda * direction, lambda from 0) first enters the capsule, which lies
    /// along local Y. A ray starting inside hits at once: true with lambda and normal zero, as the
    /// library's casts answer.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => Cast(origin, direction, Radius, Length * 0.5f, out normal, out lambda);

    internal static bool Cast(in JVector origin, in JVector direction, float radius, float half, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r2 = radius * radius;

        // Inside already: nearer to the axis segment than the radius.
        float nearest = Math.Clamp(origin.Y, -half, half);
        float dy0 = origin.Y - nearest;
        if ((origin.X * origin.X) + (dy0 * dy0) + (origin.Z * origin.Z) <= r2) return true;

        float best = float.PositiveInfinity;
        var bestNormal = JVector.Zero;

        // The side: the infinite cylinder round the axis, kept between the caps' centres.
        float a = (direction.X * direction.X) + (direction.Z * direction.Z);
        if (a > 1e-20f)
        {
            float b = (origin.X * direction.X) + (origin.Z * direction.Z);
            float c = (origin.X * origin.X) + (origin.Z * origin.Z) - r2;
            float disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + (t * direction.Y);
                if (t >= 0f && y >= -half && y <= half)
                {
                    best = t;
                    bestNormal = new JVector(origin.X + (t * direction.X), 0f, origin.Z + (t * direction.Z));
                }
            }
        }

        // The caps: a ball at each end, met beyond its end of the axis.
        Cap(origin, direction, radius, half, ref best, ref bestNormal);
        Cap(origin, direction, radius, -half, ref best, ref bestNormal);

        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = JVector.NormalizeSafe(bestNormal, 1e-20f);
        return true;
    }

    private static void Cap(in JVector origin, in JVector direction, float radius, float centreY, ref float best, ref JVector bestNormal)
    {
        var oc = new JVector(origin.X, origin.Y - centreY, origin.Z);
        float dd = direction.LengthSquared();
        if (!(dd > 0f)) return;
        float b = JVector.Dot(direction, oc);
        float c = oc.LengthSquared() - (radius * radius);
        float disc = (b * b) - (dd * c);
        if (disc < 0f) return;
        float t = (-b - MathF.Sqrt(disc)) / dd;
        if (t < 0f || t >= best) return;
        // The half of the ball towards the middle lies inside the capsule: a ray from outside
        // that meets it there came through the surface sooner, so the nearest answer is right.
        best = t;
        bestNormal = oc + (t * direction);
    }
}
