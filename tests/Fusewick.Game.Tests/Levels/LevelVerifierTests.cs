/*
 * Feeds LevelVerifier levels whose outcome is known in advance and checks what it reports.
 * FirstLevelWithGuard rewrites the guard of the first level in memory, once nearly sightless and
 * once seeing almost everything, and VerifyText plays the resulting text. The other tests cover
 * the choice of level number for a variant and the printed table.
 */
using System.Text.Json.Nodes;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>The verifier tells a fair level from an unfair one: the first level with its guard changed.</summary>
public class LevelVerifierTests
{
    /// <summary>
    /// Changes only the parsed copy; the shipped file stays as it is. The EnemyController override
    /// gets the sweep, and each other override of a Guard gets the view values, so a further kind
    /// of override there would receive them too.
    /// </summary>
    private static string FirstLevelWithGuard(float reach, float angle, float sweep)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Fusewick.Platform.Content.ContentLocator.RequireShipped(), "scenes", "level01.json")))!;
        foreach (var o in root["objects"]!.AsArray())
        {
            // Objects without a template give null here and are skipped as well.
            if (o!["template"]?.GetValue<string>() != "Guard") continue;
            foreach (var c in o["overrides"]!.AsArray())
            {
                if (c!["type"]!.GetValue<string>() == "EnemyController") c["_maxAngle"] = sweep;
                else { c["viewRadius"] = reach; c["viewAngle"] = angle; }
            }
        }
        return root.ToJsonString();
    }

    private static readonly LevelVerifierOptions Quick = new() { TimeLimit = 60f };

    [Fact]
    public void AGuardThatSeesNothingLetsARunnerWalkThroughWithoutAStop()
    {
        var results = LevelVerifier.VerifyText(FirstLevelWithGuard(reach: 0.5f, angle: 10f, sweep: 0f), options: Quick);
        // The first level has two paths, and the verifier returns one result for each.
        Assert.Equal(2, results.Count);
        Assert.All(results, r =>
        {
            Assert.True(r.Won);
            Assert.False(r.CaughtWhenNeverStopping);
            Assert.Equal(0, r.Stops);
            Assert.True(r.StartClear);
        });
    }

    [Fact]
    public void AGuardThatSeesEverythingCannotBePassedAndCoversTheStart()
    {
        var results = LevelVerifier.VerifyText(FirstLevelWithGuard(reach: 60f, angle: 300f, sweep: 0f), options: Quick);
        Assert.Equal(2, results.Count);
        Assert.All(results, r =>
        {
            Assert.False(r.Won);
            // The careful pilot is expected to stall, not to be caught; only the walk that never
            // stops runs into the cone. Without a win, TimeToWin stays 0.
            Assert.Equal(VariantOutcome.Stalled, r.Outcome);
            Assert.True(r.CaughtWhenNeverStopping);
            Assert.False(r.StartClear);
            Assert.Equal(0f, r.TimeToWin);
        });
    }

    [Fact]
    public void EachVariantIsPlayedAsALevelThatPicksIt()
    {
        var results = LevelVerifier.Verify("scenes/level01.json", Quick);
        Assert.Equal(["Path 0", "Path 1"], results.Select(r => r.PathName));
        // Build index 1 of K level scenes: level 1 picks variant 0, the first level past K that opens it picks variant 1.
        int k = LevelWorld.LevelScenes().Count;
        Assert.Equal([1, k + 1], results.Select(r => r.Level));
    }

    /// <summary>
    /// With 13 build scenes, 12 are levels, so a scene comes round every 12 levels. The expected
    /// numbers fit level / 12 in whole numbers, modulo the variant count: level 27 gives 2, level
    /// 12 gives 1, and level 24 gives 2 modulo 2, which is 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 13, 1)]   // not a build scene: the first level number that picks the variant
    [InlineData(-1, 1, 2, 13, 12)]
    [InlineData(3, 0, 3, 13, 3)]    // build scene 3 of 12: levels 3, 15, 27 pick variants 0, 1, 2
    [InlineData(3, 1, 3, 13, 15)]
    [InlineData(3, 2, 3, 13, 27)]
    [InlineData(12, 1, 2, 13, 12)]  // the last scene meets variant 1 on its first visit
    [InlineData(12, 0, 2, 13, 24)]
    public void TheLevelNumberForAVariant(int buildIndex, int variant, int count, int scenesInBuild, int level)
    {
        Assert.Equal(level, LevelVerifier.LevelFor(buildIndex, variant, count, scenesInBuild));
    }

    [Fact]
    public void TheTableNamesEveryVariantAndItsOutcome()
    {
        // One won and one caught row, so both wordings of the table are exercised, including an
        // infinite margin.
        var rows = new[]
        {
            new VariantResult(0, 1, "Path 0", VariantOutcome.Won, 11.3f, 1, 0.88f, 7.9f, true, true),
            new VariantResult(1, 13, "Path 1", VariantOutcome.Caught, 0f, 0, float.PositiveInfinity, 2f, false, false),
        };
        var lines = LevelVerifier.FormatTable("scenes/x.json", rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("scenes/x.json", lines[0]);
        // The scene name comes first and the variant rows start at index 2, in the order given.
        Assert.Equal(4, lines.Length);
        Assert.Contains("Won", lines[2]);
        Assert.Contains("11.3 s", lines[2]);
        Assert.Contains("0.88 m", lines[2]);
        Assert.Contains("Caught", lines[3]);
        Assert.Contains("NOT caught", lines[3]);
        // "NOT" itself contains "NO", so it is removed first to prove that a separate "NO" is in
        // the row.
        Assert.Contains("NO", lines[3].Replace("NOT", ""));
    }
}
