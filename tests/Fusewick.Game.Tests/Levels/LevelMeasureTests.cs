using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>What the pilot measures on the shipped levels: every variant is fair, needs a stop, and the first pass gets harder.</summary>
public class LevelMeasureTests(MeasuredLevels measured) : IClassFixture<MeasuredLevels>
{
    // Difficulty may dip this much from one level to the next of the first pass (about one stop).
    private const float StepTolerance = 1f;

    public static TheoryData<string, int, int> SceneVariants() => LevelWorld.SceneVariants();

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void EveryVariantIsWonCaughtWhenNeverStoppingAndStartsOutOfSight(string scene, int variant, int level)
    {
        var results = measured.Results[scene];
        var r = Assert.Single(results, x => x.Variant == variant);
        Assert.Equal(level, r.Level);
        Assert.True(r.Won, $"{scene} variant {variant}: {r.Outcome}");
        Assert.True(r.CaughtWhenNeverStopping, $"{scene} variant {variant}: walking on without a stop gets through");
        Assert.True(r.StartClear, $"{scene} variant {variant}: a cone reaches the runner's waiting spot");
        // A walk that is caught when it never stops was only won by stopping.
        Assert.True(r.Stops >= 1, $"{scene} variant {variant}: won without a stop");
        Assert.True(r.TightestMargin > 0f && float.IsFinite(r.TightestMargin), $"{scene} variant {variant}: margin {r.TightestMargin}");
        Assert.True(r.TimeToWin >= r.WalkSeconds && r.WalkSeconds > 0f);
    }

    [Fact]
    public void EveryLevelSceneHasTwoOrThreeVariants()
    {
        Assert.All(measured.Scenes, scene => Assert.InRange(measured.Results[scene].Count, 2, 3));
    }

    [Fact]
    public void TheFirstPassGetsHarderStepByStep()
    {
        var pass = measured.FirstPass();
        Assert.Equal("scenes/level01.json", pass[0].Scene);
        for (int i = 1; i < pass.Count; i++)
        {
            var (before, now) = (pass[i - 1], pass[i]);
            Assert.True(now.Result.Difficulty >= before.Result.Difficulty - StepTolerance,
                $"level {now.Level} ({now.Scene} variant {now.Result.Variant}, {now.Result.Difficulty:0.00}) is easier than level {before.Level} ({before.Result.Difficulty:0.00})");
        }
        // Not flat within the tolerance: the last level of the pass is clearly harder than the first.
        Assert.True(pass[^1].Result.Difficulty > pass[0].Result.Difficulty + 5f * StepTolerance,
            $"the pass rises only from {pass[0].Result.Difficulty:0.00} to {pass[^1].Result.Difficulty:0.00}");
    }

    [Fact]
    public void TheWalkTakesAsLongAsThePathAtTheRunnersSpeed()
    {
        // The runner starts its head start along the path and walks the rest at 4 units a second.
        using var sim = LevelWorld.Start();
        foreach (var scene in measured.Scenes)
        {
            foreach (var r in measured.Results[scene])
            {
                LevelWorld.Open(sim, scene, r.Level);
                sim.Step();
                var runner = ActorController.Instance!;
                var spline = runner.Paths!.GetObject()!.GetComponent<Fusewick.Platform.Paths.Spline>()!;
                float expected = (spline.Length - runner.StartDistance) / runner.Speed;
                Assert.InRange(r.WalkSeconds, expected - 0.2f, expected + 0.2f);
            }
        }
    }
}
