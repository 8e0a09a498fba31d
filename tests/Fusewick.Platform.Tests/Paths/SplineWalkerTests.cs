using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Paths;

[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class SplineWalkerTests
{
    /// <summary>An S bend whose handles are very uneven, so equal steps in t would cover very unequal distances.</summary>
    private static Spline Bend() => SplineTests.Make(false,
        new SplinePoint(new Vector3(0, 0, 0), Vector3.Zero, new Vector3(8, 0, 0)),
        new SplinePoint(new Vector3(6, 0, 6), new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f)),
        new SplinePoint(new Vector3(12, 0, 4), new Vector3(-1, 0, 6), Vector3.Zero));

    private static SplineWalker Walker(Spline spline, float speed, SplineTravelMode mode = SplineTravelMode.Once, bool autoStep = false)
    {
        var walker = new GameObject("walker").AddComponent<SplineWalker>();
        walker.Spline = spline;
        walker.speed = speed;
        walker.TravelMode = mode;
        walker.AutoStep = autoStep;
        return walker;
    }

    [Fact]
    public void WalkerCoversEqualDistancesInEqualTimesAndStopsExactlyAtTheEnd()
    {
        using var sim = TestWorld.Start();
        var spline = Bend();
        var walker = Walker(spline, speed: 3f);
        const float dt = 1f / 60f;
        walker.Step(0f);
        var previous = walker.Transform.Position;
        int steps = 0;

        while (walker.NormalizedPosition < 1f)
        {
            walker.Step(dt);
            var position = walker.Transform.Position;
            // Chords of such short steps are the arc to well within the tolerance.
            if (walker.NormalizedPosition < 1f)
                Assert.InRange(Vector3.Distance(previous, position), 3f * dt * 0.99f, 3f * dt * 1.01f);
            previous = position;
            Assert.True(++steps < 10000);
        }

        Assert.Equal(spline.Length / 3f, steps * dt, 1);
        Assert.Equal(1f, walker.NormalizedPosition);
        Assert.Equal(new Vector3(12, 0, 4), walker.Transform.Position);
        walker.Step(1f);
        Assert.Equal(1f, walker.NormalizedPosition);
        Assert.Equal(new Vector3(12, 0, 4), walker.Transform.Position);
    }

    [Theory]
    [InlineData(true, 4f, true)]
    [InlineData(false, 4f, false)]
    [InlineData(true, -4f, false)]
    [InlineData(false, -4f, true)]
    public void DirectionAndSpeedTogetherDecideTheWayAndTheEndReached(bool movingForward, float speed, bool travelsForward)
    {
        using var sim = TestWorld.Start();
        var spline = SplineTests.Polyline(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var walker = Walker(spline, speed);
        walker.MovingForward = movingForward;
        walker.NormalizedPosition = 0.5f;

        Assert.Equal(travelsForward, walker.TravelsForward);
        walker.Step(0.25f);
        Assert.Equal(travelsForward ? 6f : 4f, walker.Transform.Position.X, 3);
        walker.Step(10f);
        Assert.Equal(travelsForward ? 1f : 0f, walker.NormalizedPosition);
    }

    [Theory]
    [InlineData(SplineTravelMode.Once, 10f, true)]
    [InlineData(SplineTravelMode.Loop, 3f, true)]
    [InlineData(SplineTravelMode.PingPong, 7f, false)]
    public void AtTheEndEachModeStopsStartsAgainOrTurnsRound(SplineTravelMode mode, float expectedX, bool stillForward)
    {
        using var sim = TestWorld.Start();
        var spline = SplineTests.Polyline(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var walker = Walker(spline, speed: 1f, mode);
        walker.NormalizedPosition = 0.8f;

        walker.Step(5f);

        Assert.Equal(expectedX, walker.Transform.Position.X, 3);
        Assert.Equal(stillForward, walker.TravelsForward);
        Assert.InRange(walker.NormalizedPosition, 0f, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoStepMovesTheWalkerEveryFrameOnlyWhenOn(bool autoStep)
    {
        using var sim = TestWorld.Start(0.1f);
        var walker = Walker(SplineTests.Polyline(new Vector3(0, 0, 0), new Vector3(10, 0, 0)), speed: 2f, autoStep: autoStep);

        sim.Step(10);

        Assert.Equal(autoStep ? 0.2f : 0f, walker.NormalizedPosition, 3);
    }

    [Fact]
    public void WalkerTurnsToFaceItsWayOfTravel()
    {
        using var sim = TestWorld.Start();
        var spline = Bend();
        var walker = Walker(spline, speed: 3f);
        walker.FaceTravelDirection = true;

        for (int i = 0; i < 5; i++)
        {
            walker.Step(0.4f);
            var way = spline.GetTangent(walker.NormalizedPosition);
            Assert.True(Vector3.Dot(way, walker.Transform.Forward) > 0.999f, $"facing {walker.Transform.Forward}, going {way}");
        }
        walker.MovingForward = false;
        walker.Step(0.4f);
        Assert.True(Vector3.Dot(-spline.GetTangent(walker.NormalizedPosition), walker.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void WalkingAllocatesNothingOnceWarm()
    {
        using var sim = TestWorld.Start();
        var spline = Bend();
        var walker = Walker(spline, speed: 3f, SplineTravelMode.PingPong);
        walker.FaceTravelDirection = true;
        walker.TurnRate = 8f;
        float t = 0f;
        for (int i = 0; i < 100; i++) walker.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            walker.Step(1f / 60f);
            if (t >= 1f) t = 0f;
            spline.AdvanceAlong(ref t, 0.5f, 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AuthoredWalkerCarriesItsBoxAlongTheAuthoredSpline()
    {
        using var sim = TestWorld.Start(0.1f);
        sim.LoadText("""
            {
              "objects": [
                { "id": "path", "name": "Path", "position": [0, 0, 0],
                  "components": [
                    { "type": "Spline", "_closed": false, "_points": [
                      { "position": [0, 0.5, 0] },
                      { "position": [6, 0.5, 4] },
                      { "position": [12, 0.5, 0], "mode": "Free", "inHandle": [-2, 0, 2], "outHandle": [0, 0, 0] }
                    ] }
                  ] },
                { "id": "box", "name": "Box", "position": [0, 0.5, 0],
                  "components": [
                    { "type": "BoxCollider", "_size": [1, 1, 1] },
                    { "type": "SplineWalker", "_spline": { "ref": "path" }, "speed": 2.5,
                      "_travelMode": "PingPong", "_faceTravelDirection": true, "_autoStep": true }
                  ] }
              ]
            }
            """);
        var walker = sim.Find<SplineWalker>()!;
        var spline = sim.Find<Spline>()!;
        Assert.Same(spline, walker.Spline);
        Assert.Equal(3, spline.Points.Count);
        Assert.Equal(SplineHandleMode.Free, spline.Points[2].Mode);

        sim.Step(20);

        Assert.Equal(2.5f * 2f, spline.DistanceAt(walker.NormalizedPosition), 1);
        var position = walker.Transform.Position;
        // The box's collider went with it.
        Assert.True(PhysicsWorld.Of(sim.Engine).Raycast(position + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("Box", hit.Collider!.Name);
    }
}
