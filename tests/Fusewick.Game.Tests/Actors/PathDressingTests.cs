/*
 * Checks where PathInstantiator puts powder and markers along a path. The scenes come from
 * ActorsWorld with a straight path down -Z, so a piece's distance along the path is its negated Z
 * and the expected numbers can be worked out by hand. Powder fills the head start, which is start
 * time times speed; markers follow at their own spacing and the last one falls on the end point.
 * The dressing appears during the first step, so each test steps once before looking.
 */
using System.Numerics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Actors;

public sealed class PathDressingTests
{
    private const float Near = 2e-3f;

    private static PathInstantiator Dresser(SimulationHost sim) => sim.Find<PathInstantiator>()!;

    /// <summary>Distances along the straight test path (it runs down -Z from the origin) of what was placed, by template.</summary>
    private static (float[] Powder, float[] Markers) Placed(PathInstantiator dresser)
    {
        // Where keeps the order of Points, so both arrays list distances in the order of
        // placement.
        var points = dresser.Points;
        return (points.Where(p => p.Name == "TestPowder").Select(p => -p.Transform.Position.Z).ToArray(),
                points.Where(p => p.Name == "TestMarker").Select(p => -p.Transform.Position.Z).ToArray());
    }

    private static void AssertAt(float[] expected, float[] actual)
    {
        // Comparing lengths first makes a missing or extra piece fail as a count rather than as an
        // index out of range.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) < Near, $"#{i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void AHeadStartOfFourUnitsGetsEightPiecesThenMarkersFromNine()
    {
        // One second at speed 4 is a head start of 4 units, which at 0.5 apart takes 8 pieces.
        // Markers then go to 4 + 5 = 9, 14 and 19; the next would be 24, past the end, so it lands
        // on 20.
        using var sim = ActorsWorld.Start(new RunnerRig { StartTime = 1f, Speed = 4f, Path = [new(0, 0, 0), new(0, 0, -20)], Dresser = (5f, 0.5f) });
        sim.Step();
        var dresser = Dresser(sim);
        var (powder, markers) = Placed(dresser);

        AssertAt([0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f], powder);
        AssertAt([9f, 14f, 19f, 20f], markers); // the last one on the end point, closer than the spacing
        // Powder first, then markers, each in order along the path, all under the dresser and static.
        var along = dresser.Points.Select(p => -p.Transform.Position.Z).ToArray();
        // Sorting must change nothing, which also proves that no marker precedes a powder piece.
        Assert.Equal(along.OrderBy(d => d), along);
        Assert.Equal(12, dresser.Points.Count);
        Assert.Equal(12, dresser.Transform.ChildCount);
        Assert.All(dresser.Points, p =>
        {
            Assert.Same(dresser.Transform, p.Transform.Parent);
            Assert.True(p.IsStatic);
            Assert.Equal(0f, p.Transform.Position.X, 4);
        });
        // Turned about the vertical only, each by its own angle.
        Assert.All(dresser.Points, p => Assert.Equal(1f, Vector3.Dot(p.Transform.Up, Vector3.UnitY), 4));
        // Two angles may agree once rounded to three decimals, so the test asks for at least 7
        // different values among the 12 pieces instead of 12.
        Assert.True(dresser.Points.Select(p => MathF.Round(p.Transform.Forward.X, 3)).Distinct().Count() > 6);
    }

    [Theory]
    [InlineData(0f, 4f)] // no head start
    [InlineData(1f, 0f)] // a runner that does not move
    public void WithoutAHeadStartTheFirstMarkerLiesOneSpacingFromTheStart(float startTime, float speed)
    {
        // Either zero makes the product of start time and speed zero. The markers fall at 5 and
        // 10, and the third, due at 15, is held at the end, 12.
        using var sim = ActorsWorld.Start(new RunnerRig { StartTime = startTime, Speed = speed, Path = [new(0, 0, 0), new(0, 0, -12)], Dresser = (5f, 0.5f) });
        sim.Step();
        var (powder, markers) = Placed(Dresser(sim));

        Assert.Empty(powder);
        AssertAt([5f, 10f, 12f], markers);
    }

    [Fact]
    public void APathShorterThanTheSpacingGetsOneMarkerOnItsEnd()
    {
        // The rig's default start time is 0, so there is no powder, and the first marker, due at
        // 5, is pulled back to the end at 3.
        using var sim = ActorsWorld.Start(new RunnerRig { Path = [new(0, 0, 0), new(0, 0, -3)], Dresser = (5f, 0.5f) });
        sim.Step();
        var (powder, markers) = Placed(Dresser(sim));

        Assert.Empty(powder);
        AssertAt([3f], markers);
    }

    [Fact]
    public void AHeadStartLongerThanThePathPilesTheRestOnTheEndAndPlacesNoMarker()
    {
        // Six units of head start on a path of 2.2: pieces at 0.5 … 2.0, then eight on the end point.
        using var sim = ActorsWorld.Start(new RunnerRig { StartTime = 1.5f, Speed = 4f, Path = [new(0, 0, 0), new(0, 0, -2.2f)], Dresser = (5f, 0.5f) });
        sim.Step();
        var (powder, markers) = Placed(Dresser(sim));

        Assert.Empty(markers);
        // The 6 units ask for 12 pieces at 0.5. Four fit, and those due from 2.5 to 6 are all held
        // at 2.2, so the count follows the head start and not the path's length.
        AssertAt([0.5f, 1f, 1.5f, 2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f], powder);
    }

    [Fact]
    public void DressingAgainLeavesOneDressingAndClearsWhatTheSceneHadPutThere()
    {
        using var sim = ActorsWorld.Start(new RunnerRig
        {
            StartTime = 1f, Speed = 4f, Path = [new(0, 0, 0), new(0, 0, -20)], Dresser = (5f, 0.5f),
            Extra = """{ "id": "stray", "name": "Stray", "parent": "dresser" },""",
        });
        Assert.NotNull(sim.Find("Stray"));
        sim.Step();
        var dresser = Dresser(sim);
        Assert.Null(sim.Find("Stray"));
        // A copy, because Points is empty after ClearPath and the old pieces must still be at hand
        // to check that they were destroyed.
        var first = dresser.Points.ToList();

        // Two rounds would show pieces piling up: leftovers from clearing would push the count
        // past 12.
        for (int i = 0; i < 2; i++)
        {
            dresser.ClearPath();
            Assert.Empty(dresser.Points);
            Assert.Equal(0, dresser.Transform.ChildCount);
            Assert.All(first, p => Assert.True(p.IsDestroyed)); // at once, not at the end of the frame
            dresser.GeneratePath();
        }
        Assert.Equal(12, dresser.Points.Count);
        Assert.Equal(12, dresser.Transform.ChildCount);
        var (powder, markers) = Placed(dresser);
        Assert.Equal(8, powder.Length);
        AssertAt([9f, 14f, 19f, 20f], markers);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 0.5f)]
    public void ASpacingThatIsNotPositiveIsReportedInsteadOfLoopingForever(float delta, float powderDelta)
    {
        // The start time of 1 gives a head start, so that the powder spacing matters too. One bad
        // spacing is enough to place nothing: with 5 and 0, not even the markers appear.
        using var sim = ActorsWorld.Start(new RunnerRig { StartTime = 1f, Path = [new(0, 0, 0), new(0, 0, -20)], Dresser = (delta, powderDelta) });
        sim.Step();

        Assert.Empty(Dresser(sim).Points);
        Assert.True(sim.Log.Contains("[PathInstantiator.GeneratePath]"));
    }
}
