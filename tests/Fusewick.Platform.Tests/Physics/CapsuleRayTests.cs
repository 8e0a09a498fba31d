using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>
/// Rays meet a capsule collider where its surface is, worked out in closed form: the same points
/// the library's own step-by-step cast finds, to within the tenth of a millimetre it stops at.
/// </summary>
public class CapsuleRayTests
{
    private static readonly Vector3 Foot = new(2f, 0f, -1f);
    private const float Radius = 0.3f, Height = 1.6f;

    // A runner's capsule: standing on its foot, its centre 0.8 up.
    private static void Capsule(CapsuleDirection direction = CapsuleDirection.Y)
    {
        var go = new GameObject("capsule");
        go.Transform.Position = Foot;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Direction = direction;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
    }

    [Theory]
    [InlineData(-3f, 0.8f, 0f, 1f, 0f, 0f, 2.7f, -1f, 0f, 0f)]        // square on to the side
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 3.4f, 0f, 1f, 0f)]           // straight down on the top cap
    [InlineData(0f, -3f, 0f, 0f, 1f, 0f, 3f, 0f, -1f, 0f)]            // straight up into the bottom cap
    [InlineData(-3f, 1f, 0.2f, 1f, 0f, 0f, 2.7764f, -0.7454f, 0f, 0.6667f)] // off the axis, onto the side
    [InlineData(-3f, 1.5f, 0f, 1f, 0f, 0f, 2.7764f, -0.7454f, 0.6667f, 0f)] // past the side's end, onto the top cap
    public void ARayMeetsTheSurfaceWhereItIs(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var sim = TestWorld.Start(0.02f);
        Capsule();
        var offset = new Vector3(Foot.X, 0f, Foot.Z);

        Assert.True(PhysicsWorld.Of(sim.Engine).Raycast(offset + new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, ~0, out var hit));

        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 2e-3f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(-3f, 2f, 0f, 1f, 0f, 0f)]    // over the top
    [InlineData(-3f, 0.8f, 0.31f, 1f, 0f, 0f)] // just past its side
    [InlineData(-3f, 0.8f, 0f, -1f, 0f, 0f)] // looking away from it
    public void ARayThatPassesItMeetsNothing(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var sim = TestWorld.Start(0.02f);
        Capsule();
        var offset = new Vector3(Foot.X, 0f, Foot.Z);

        Assert.False(PhysicsWorld.Of(sim.Engine).Raycast(offset + new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, ~0, out _));
    }

    [Theory]
    [InlineData(CapsuleDirection.X)]
    [InlineData(CapsuleDirection.Y)]
    [InlineData(CapsuleDirection.Z)]
    public void ItFindsWhatTheLibrarysOwnCastFinds(CapsuleDirection direction)
    {
        using var sim = TestWorld.Start(0.02f);
        Capsule(direction);
        var world = PhysicsWorld.Of(sim.Engine);
        // The library's capsule, placed where the collider's stands, cast step by step.
        var centre = Foot + new Vector3(0f, 0.8f, 0f);
        var turn = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var reference = new CapsuleShape(Radius, Height - (2f * Radius));
        var random = new Random(7);
        int hits = 0, misses = 0;
        for (int i = 0; i < 4000; i++)
        {
            var origin = centre + RandomPoint(random, 3f);
            var target = centre + RandomPoint(random, 1.2f);
            var dir = Vector3.Normalize(target - origin);
            var inverse = Quaternion.Inverse(turn);
            var localOrigin = Vector3.Transform(origin - centre, inverse);
            var localDir = Vector3.Transform(dir, inverse);
            bool expected = NarrowPhase.RayCast(reference, new JVector(localOrigin.X, localOrigin.Y, localOrigin.Z),
                new JVector(localDir.X, localDir.Y, localDir.Z), out float lambda, out _) && lambda > 0f && lambda < 20f;

            bool struck = world.Raycast(origin, dir, 20f, ~0, out var hit);

            // The step-by-step cast stops short of the surface by up to its tolerance, so rays
            // that only graze the capsule may go either way.
            if (struck != expected)
            {
                Assert.True(Grazes(localOrigin, localDir), $"ray {i} from {origin} along {dir}: {struck} against {expected}");
                continue;
            }
            if (!struck) { misses++; continue; }
            hits++;
            // It stops within its tolerance of the surface, which is further along a ray that
            // meets the surface aslant.
            float slack = 1.2e-4f / MathF.Max(MathF.Abs(Vector3.Dot(dir, hit.Normal)), 0.02f);
            Assert.True(hit.Distance >= lambda - 1e-5f && hit.Distance <= lambda + slack, $"ray {i}: {hit.Distance} against {lambda}");
        }
        Assert.True(hits > 500 && misses > 500, $"{hits} hits, {misses} misses");
    }

    // Whether the ray's line passes within a millimetre of the capsule's surface.
    private static bool Grazes(Vector3 origin, Vector3 dir)
    {
        float half = (Height * 0.5f) - Radius, closest = float.MaxValue;
        for (float t = 0f; t < 8f; t += 0.0005f)
        {
            var p = origin + (dir * t);
            float y = Math.Clamp(p.Y, -half, half);
            closest = MathF.Min(closest, MathF.Abs(Vector3.Distance(p, new Vector3(0f, y, 0f)) - Radius));
        }
        return closest < 1e-3f;
    }

    private static Vector3 RandomPoint(Random random, float size)
        => new((float)(random.NextDouble() * 2 - 1) * size, (float)(random.NextDouble() * 2 - 1) * size, (float)(random.NextDouble() * 2 - 1) * size);
}
