/*
 * Checks the geometry of Spline: positions, tangents, lengths and walking along it in even steps.
 * Make and Polyline build splines on new game objects, so each test starts a world before calling
 * them. Expected values come from shapes whose measures are known, such as straight legs, a
 * quarter circle and a closed triangle of points. Positions along a path use a parameter t from 0
 * to 1, which is not the same as distance.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Paths;

public class SplineTests
{
    internal static Spline Make(bool closed, params SplinePoint[] points)
    {
        var spline = new GameObject("path").AddComponent<Spline>();
        spline.SetPoints(points);
        spline.Closed = closed;
        return spline;
    }

    /// <summary>A polyline: handles a third of the way along each leg, so every piece is straight and evenly paced.</summary>
    internal static Spline Polyline(params Vector3[] corners)
    {
        // Handles are offsets from their own point, and the two ends have none on their outer
        // side. For a leg from 0 to 10 the inner control points fall at 3.33 and 6.67, which makes
        // position exactly 10t.
        var points = new SplinePoint[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var inHandle = i > 0 ? (corners[i - 1] - corners[i]) / 3f : Vector3.Zero;
            var outHandle = i < corners.Length - 1 ? (corners[i + 1] - corners[i]) / 3f : Vector3.Zero;
            points[i] = new SplinePoint(corners[i], inHandle, outHandle);
        }
        return Make(false, points);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The count is length divided by 0.5, rounded up: 7.25 takes 14 full steps and one short one
    /// to the end, and 0.3 takes a single short step.
    /// </summary>
    public static TheoryData<Vector3[], float, int> KnownPaths => new()
    {
        // corners, length, points placed at steps of 0.5
        { [new(0, 0, 0), new(10, 0, 0)], 10f, 20 },
        { [new(0, 0, 0), new(4, 0, 0), new(4, 0, 3)], 7f, 14 },
        { [new(0, 0, 0), new(4, 0, 0), new(4, 0, 3.25f)], 7.25f, 15 },
        { [new(0, 0, 0), new(0.3f, 0, 0)], 0.3f, 1 },
    };

    [Theory]
    [MemberData(nameof(KnownPaths))]
    public void AdvanceAlongInHalfStepsPlacesThePointsAPathOfKnownLengthHolds(Vector3[] corners, float length, int expectedCount)
    {
        using var sim = TestWorld.Start();
        var spline = Polyline(corners);
        Assert.Equal(length, spline.Length, 3);

        var placed = new List<Vector3>();
        float t = 0f;
        // The walk ends because the last step stops at t = 1 instead of running past it.
        while (t < 1f)
        {
            float before = t;
            placed.Add(spline.AdvanceAlong(ref t, 0.5f, 3));
            // Turns a walk that makes no progress into a failure; otherwise the loop would never
            // end.
            Assert.True(t > before, $"t stuck at {t}");
        }

        Assert.Equal(expectedCount, placed.Count);
        Near(corners[^1], placed[^1]);
        // Leaves out the last point, which may follow a step shorter than 0.5.
        for (int i = 0; i < placed.Count - 1; i++)
            Assert.Equal(0.5f * (i + 1), spline.DistanceAt(PositionOf(spline, placed[i])), 2);
        // Past the end, the end point again, and t stays put.
        Near(corners[^1], spline.AdvanceAlong(ref t, 0.5f, 3));
        Assert.Equal(1f, t);
    }

    /// <summary>Normalized position of a point known to lie on the path, by walking a fine grid.</summary>
    private static float PositionOf(Spline spline, Vector3 point)
    {
        // On the longest path here, 10 units, grid points lie 0.0005 apart, finer than the two
        // decimals compared. Squared distance ranks the points the same without a square root.
        float best = 0f, bestDistance = float.MaxValue;
        for (int i = 0; i <= 20000; i++)
        {
            float t = i / 20000f;
            float d = Vector3.DistanceSquared(spline.GetPosition(t), point);
            if (d < bestDistance) (best, bestDistance) = (t, d);
        }
        return best;
    }

    [Fact]
    public void QuarterCircleMeasuresAQuarterOfItsCircumference()
    {
        using var sim = TestWorld.Start();
        // The usual four-piece circle: handle length 0.5523 r, within 0.03 % of a true circle.
        const float r = 10f, k = 0.55228475f * r;
        // The first point leaves along +Z and the second is reached from its +X side, both tangent
        // to the circle. The outer handles stay zero because an open path never uses them.
        var spline = Make(false,
            new SplinePoint(new Vector3(r, 0, 0), Vector3.Zero, new Vector3(0, 0, k)),
            new SplinePoint(new Vector3(0, 0, r), new Vector3(k, 0, 0), Vector3.Zero));

        // The expected length is about 15.708, and the tolerance of 0.005 leaves room for the
        // curve not being a true circle.
        Assert.Equal(MathF.PI * r / 2f, spline.Length, tolerance: 0.0005 * r);
        // The piece is symmetric, so its middle lies halfway along.
        Assert.Equal(spline.Length / 2f, spline.DistanceAt(0.5f), tolerance: 1e-4 * r);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)) * r, spline.GetPosition(0.5f), 0.01f);
    }

    [Fact]
    public void AutomaticHandlesRunSmoothlyThroughEveryPoint()
    {
        using var sim = TestWorld.Start();
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 2), new Vector3(6, 0, -3), new Vector3(10, 0, 0) };
        // Points given without handles get automatic ones.
        var spline = Make(false, corners.Select(c => new SplinePoint(c)).ToArray());

        // Four points make three pieces, and each takes an equal third of t however long it is, so
        // point i lies at i / 3.
        for (int i = 0; i < corners.Length; i++) Near(corners[i], spline.GetPosition(i / 3f));
        // No kink where pieces meet: the direction just before a point matches the one just after.
        for (int i = 1; i < corners.Length - 1; i++)
        {
            float at = i / 3f;
            Assert.True(Vector3.Dot(spline.GetTangent(at - 1e-4f), spline.GetTangent(at + 1e-4f)) > 0.999f, $"kink at point {i}");
        }
    }

    [Fact]
    public void ClosedSplineRunsBackToItsFirstPointWithoutAKink()
    {
        using var sim = TestWorld.Start();
        var open = Make(false, new SplinePoint(new Vector3(0, 0, 0)), new SplinePoint(new Vector3(5, 0, 0)), new SplinePoint(new Vector3(5, 0, 5)));
        var closed = Make(true, new SplinePoint(new Vector3(0, 0, 0)), new SplinePoint(new Vector3(5, 0, 0)), new SplinePoint(new Vector3(5, 0, 5)));

        // Three points make two pieces, and closing adds a third from the last point back to the
        // first.
        Assert.Equal(2, open.SegmentCount);
        Assert.Equal(3, closed.SegmentCount);
        Near(Vector3.Zero, closed.GetPosition(1f));
        // The closing piece spans from (5, 0, 5) to the origin, about 7.07 in a straight line, so
        // 5 is a cautious lower bound.
        Assert.True(closed.Length > open.Length + 5f);
        // The start and the end are the same point, so their directions must agree as well.
        Assert.True(Vector3.Dot(closed.GetTangent(0f), closed.GetTangent(1f)) > 0.999f);
    }

    [Fact]
    public void PathMovesTurnsAndScalesWithItsObject()
    {
        using var sim = TestWorld.Start();
        var spline = Polyline(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        // Read once before the object changes, so a length kept from here would show up as wrong
        // at the end.
        Assert.Equal(10f, spline.Length, 3);

        spline.Transform.Position = new Vector3(0, 0, 5);
        spline.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        spline.Transform.LocalScale = new Vector3(2, 2, 2);

        // Turned a quarter about Y, +X becomes -Z; doubled in size.
        Near(new Vector3(0, 0, -15), spline.GetPosition(1f));
        // The tangent keeps unit length although the object is scaled by 2.
        Near(new Vector3(0, 0, -1), spline.GetTangent(0.5f));
        Assert.Equal(20f, spline.Length, 3);
    }
}
