/*
 * Lets an AutoplayPilot play each scene variant that LevelWorld lists and requires an unseen win,
 * then sends a blind pilot into a cone and requires the continue screen. SceneVariantsOfShare
 * deals the variants out by row number. The three test classes each take one share and hand their
 * rows to the same WinsWithoutBeingSeen, so a change to the winning rules belongs there.
 */
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>Every level scene, in every variant, can be won by a careful player, and a careless one is caught.</summary>
public class AutoplayTests
{
    private const float TimeLimit = 150f;

    // The variants are shared out over three test classes so they are played side by side.
    private const int Shares = 3;

    public static TheoryData<string, int, int> SceneVariants() => SceneVariantsOfShare(0);

    /// <summary>Every third scene variant, starting at <paramref name="share"/>.</summary>
    internal static TheoryData<string, int, int> SceneVariantsOfShare(int share)
    {
        // With three shares, rows 0, 3, 6 go to share 0 and rows 1, 4, 7 to share 1. Shares must
        // equal the number of test classes: at 4, rows 3, 7 and so on would not be played.
        var all = LevelWorld.SceneVariants();
        var data = new TheoryData<string, int, int>();
        int i = 0;
        foreach (var row in all)
            if (i++ % Shares == share) data.Add((string)row[0], (int)row[1], (int)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void ThePilotWinsEveryVariantWithoutBeingSeen(string scene, int variant, int level) => WinsWithoutBeingSeen(scene, variant, level);

    internal static void WinsWithoutBeingSeen(string scene, int variant, int level)
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, scene, level);
        var paths = sim.Engine.FindObject("Path Variants")!.GetComponent<ChangingObjectContainer>()!;
        // The level number decides which path is chosen. This proves it is the variant named in
        // the row before the flight is credited to it.
        Assert.Same(paths.Objects[variant], paths.GetObject());

        var pilot = new AutoplayPilot { LevelsToPlay = 1 };
        float spent = LevelWorld.Fly(sim, pilot, TimeLimit);

        Assert.False(pilot.Died, $"seen on {scene} variant {variant}");
        Assert.False(pilot.Stalled, $"stuck on {scene} variant {variant}");
        Assert.Equal(1, pilot.LevelsWon);
        Assert.Equal(0, pilot.ExitCode);
        Assert.True(spent < TimeLimit);
        Assert.True(UIContainer.Instance!.WinCanvas!.IsShown);
        Assert.False(UIContainer.Instance.ContinueCanvas!.IsShown);
    }

    [Fact]
    public void WalkingBlindIntoAConeBringsUpTheContinueScreen()
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, "scenes/level02.json", 2);
        var pilot = new AutoplayPilot { Blind = true, LevelsToPlay = 1 };
        LevelWorld.Fly(sim, pilot, 60f);

        Assert.True(pilot.Died);
        Assert.Equal(1, pilot.ExitCode);
        Assert.Equal(0, pilot.LevelsWon);
        Assert.True(UIContainer.Instance!.ContinueCanvas!.IsShown);
        Assert.False(UIContainer.Instance.WinCanvas!.IsShown);
        // The level in the message is the number given to Open above, so the two must change
        // together.
        Assert.True(sim.Log.Contains("[AutoplayPilot] The runner was seen on level 2;"));
    }
}

/// <summary>
/// A class of its own because xUnit by default runs separate classes in parallel but the tests of
/// one class in turn. It plays rows 1, 4, 7 and so on.
/// </summary>
public class AutoplayTestsSecondShare
{
    public static TheoryData<string, int, int> SceneVariants() => AutoplayTests.SceneVariantsOfShare(1);

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void ThePilotWinsEveryVariantWithoutBeingSeen(string scene, int variant, int level) => AutoplayTests.WinsWithoutBeingSeen(scene, variant, level);
}

/// <summary>
/// Takes the remaining rows: 2, 5, 8 and so on.
/// </summary>
public class AutoplayTestsThirdShare
{
    public static TheoryData<string, int, int> SceneVariants() => AutoplayTests.SceneVariantsOfShare(2);

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void ThePilotWinsEveryVariantWithoutBeingSeen(string scene, int variant, int level) => AutoplayTests.WinsWithoutBeingSeen(scene, variant, level);
}
