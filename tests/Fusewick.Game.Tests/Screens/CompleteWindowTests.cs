/*
 * Opens single result screens in a simulated engine and checks the texts, fill amounts, buttons
 * and video listeners they show. Each test starts its own host, loads a small scene, turns the
 * window on with SetEnabled and only then starts a count-up with DisplayCurrentMoney or
 * DisplayChestProgress. Nothing moves until the test steps frames, so every expected value belongs
 * to an exact frame number. Tests that follow a label through time use Record, whose entry n is
 * the text after n frames, entry 0 being the text before the first step.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Screens;

/// <summary>One result screen on its own: what it writes, how its count-ups run, when its buttons come, whom it listens to.</summary>
public class CompleteWindowTests
{
    // 1/8 s frames keep every sum of frame times exact, so the expected numbers are exact too.
    private const float Frame = 0.125f;

    /// <summary>
    /// No frame is stepped between SetEnabled and the asserts, so both labels have to be written
    /// during the enabling itself. A window that waited for its first update would fail here.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "LEVEL 1", "0")]
    [InlineData(7, 12345, "LEVEL 7", "12345")]
    [InlineData(1234, 1000000, "LEVEL 1234", "1000000")] // no grouping
    public void OpeningWritesTheLevelLineAndThePlainCoinTotal(int level, int coins, string levelText, string coinText)
    {
        using var sim = ScreensWorld.Start(level: level, coins: coins);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        Assert.False(win.IsShown);

        win.SetEnabled(true);

        Assert.True(win.IsShown);
        Assert.Equal(levelText, sim.Label("Level").Text);
        Assert.Equal(coinText, sim.Label("Total").Text);
    }

    /// <summary>
    /// The fourth 1/8 s frame both completes the half second and makes the first move, so entry 4
    /// already shows one eighth: 5000 / 8 = 625. The last eighth lands on entry 11. For -999 the
    /// first eighth is -124.875, which truncation turns into -124 where flooring would give -125.
    /// </summary>
    [Theory]
    // Level 10's reward on a straight curve: four frames (half a second) of +0, then eighths of it.
    [InlineData(5000, "+625,+1250,+1875,+2500,+3125,+3750,+4375,+5000")]
    // A reward gone negative counts toward zero by truncation, not downwards by flooring.
    [InlineData(-999, "+-124,+-249,+-374,+-499,+-624,+-749,+-874,+-999")]
    public void TheCountUpHoldsHalfASecondThenCountsAndEndsOnTheReward(int reward, string counted)
    {
        using var sim = ScreensWorld.Start(frameTime: Frame);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        var label = sim.Label("Reward");
        win.SetEnabled(true);

        win.DisplayCurrentMoney(reward);
        // Fourteen steps give fifteen entries: four at the start value, eight counted, and three
        // more that prove the label stays on the reward once the count is over.
        var seen = Record(sim, () => label.Text, 14);

        // The plus sign is a fixed prefix and not a number format, which is why a negative reward
        // reads "+-999".
        string[] expected = ["+0", "+0", "+0", "+0", .. counted.Split(','), "+" + reward, "+" + reward, "+" + reward];
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The frames column is the number of steps needed to reach at least 0.5 s: 8 x 0.0625 is
    /// exactly 0.5, 3 x 0.2 is 0.6 and 2 x 0.3 is 0.6. The entry after that many steps must already
    /// have left "+0", so the pause may overrun by part of a frame but not by a whole one.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 8)]
    [InlineData(0.2f, 3)] // 0.2 + 0.2 is still short of half a second
    [InlineData(0.3f, 2)]
    public void TheCountUpShowsPlusZeroForHalfASecondOfFrames(float frameTime, int frames)
    {
        using var sim = ScreensWorld.Start(frameTime: frameTime);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        var label = sim.Label("Reward");
        win.SetEnabled(true);

        win.DisplayCurrentMoney(5000);
        var seen = Record(sim, () => label.Text, frames + 1);

        Assert.All(seen[..frames], text => Assert.Equal("+0", text));
        Assert.NotEqual("+0", seen[frames]);
    }

    /// <summary>
    /// The two count-ups share one curve but finish differently, which is what the last three
    /// asserts pin down. The reward text gets a closing write with the exact amount, the bar gets
    /// its end value, and the percentage gets no such write.
    /// </summary>
    [Fact]
    public void ACurveThatOvershootsIsHeldAtTheEndsAndTheLastWordsAreExact()
    {
        using var sim = ScreensWorld.Start(frameTime: Frame);
        // Up to 1.6 at half time, then down to 0.5 at the end.
        sim.LoadText("""
            { "objects": [
              { "id": "game", "name": "Game", "components": [ { "type": "GameManager" } ] },
              { "id": "w", "name": "W", "components": [ { "type": "Canvas", "enabled": false },
                  { "type": "CompleteWindow", "_curve": [[0, 0, 0, 0], [0.5, 1.6, 0, 0], [1, 0.5, 0, 0]],
                    "_thisLevelMoneyText": { "ref": "count" }, "_progressImage": { "ref": "bar" }, "_percentLabel": { "ref": "pct" } } ] },
              { "id": "count", "name": "Count", "parent": "w", "components": [ { "type": "Label" } ] },
              { "id": "bar", "name": "Bar", "parent": "w", "components": [ { "type": "Image", "fillMethod": "Horizontal" } ] },
              { "id": "pct", "name": "Pct", "parent": "w", "components": [ { "type": "Label" } ] } ] }
            """);
        var win = sim.Window("W");
        var count = sim.Label("Count");
        var percent = sim.Label("Pct");
        var bar = sim.Require("Bar").GetComponent<Image>()!;
        win.SetEnabled(true);
        win.DisplayCurrentMoney(1000);
        // Running from 0 to 1 makes the fill equal to the held curve value, so the percentage can
        // be read as the curve itself.
        win.DisplayChestProgress(0f, 1f);

        var counts = new List<string>();
        var percents = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            sim.Step();
            // Unlike Record, this loop reads only after stepping, so index i is the state after i
            // + 1 frames. Index 6 is the seventh frame, four eighths into the count.
            counts.Add(count.Text);
            percents.Add(percent.Text);
        }

        Assert.Equal("+1000", counts[6]); // t = 0.5: the curve's 1.6 is held at 1
        Assert.Equal("100%", percents[6]);
        // The slice drops the leading plus. The range check covers the frames around the peak,
        // where an unheld 1.6 would show up to +1600.
        Assert.All(counts, c => Assert.InRange(int.Parse(c[1..]), 0, 1000));
        Assert.Equal("+1000", counts[^1]); // exact, although the curve ends at 0.5
        Assert.Equal("50%", percents[^1]); // the percentage keeps the last frame's text...
        Assert.Equal(1f, bar.FillAmount); // ...while the bar lands on the end
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.1f, "10%")]
    [InlineData(0.3f, "30%")]
    [InlineData(0.9f, "90%")]
    [InlineData(1f, "100%")]
    [InlineData(0.53f, "53%")] // a factor of 100 would read 52 here
    [InlineData(0.59f, "59%")]
    public void TheChestPercentageTruncatesTheFillTimes100Point1(float fill, string text)
    {
        using var sim = ScreensWorld.Start();
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        win.SetEnabled(true);

        // Equal start and end values leave nothing to animate, so text and fill can be checked
        // without stepping.
        win.DisplayChestProgress(fill, fill);

        Assert.Equal(text, sim.Label("Percent").Text);
        Assert.Equal(fill, sim.Require("Bar").GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void OnLevelTenTheChestRunsDownFromNinetyToZero()
    {
        using var sim = ScreensWorld.Start(frameTime: Frame);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        var bar = sim.Require("Bar").GetComponent<Image>()!;
        var percent = sim.Label("Percent");
        win.SetEnabled(true);

        win.DisplayChestProgress(0.9f, 0f);
        var seen = Record(sim, () => percent.Text, 12);

        // Each eighth takes 0.1125 off the fill before the truncation: 0.9 x 7/8 = 0.7875, times
        // 100.1 is 78.8, shown as 78%. Halfway the fill is 0.45, which gives 45.045 and so 45%.
        Assert.Equal(["90%", "90%", "90%", "90%", "78%", "67%", "56%", "45%", "33%", "22%", "11%", "0%", "0%"], seen);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void TheButtonGroupComesUpTwoSecondsAfterTheScreen()
    {
        using var sim = ScreensWorld.Start(frameTime: Frame);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        Assert.Null(sim.Find("Buttons")); // put away on creation

        win.SetEnabled(true);
        // The two checks fall at 1.75 s and 2.25 s, on either side of the two seconds. The exact
        // frame is pinned by the time scale test below.
        sim.StepSeconds(1.75f);
        Assert.Null(sim.Find("Buttons"));
        sim.StepSeconds(0.5f);
        Assert.NotNull(sim.Find("Buttons"));
    }

    [Fact]
    public void WithTheTimeScaleAtZeroThePauseTheCountTheFillAndTheButtonsStandStill()
    {
        using var sim = ScreensWorld.Start(frameTime: Frame);
        sim.Load("scenes/bare.json");
        var win = sim.Window("Win");
        var reward = sim.Label("Reward");
        var percent = sim.Label("Percent");
        var bar = sim.Require("Bar").GetComponent<Image>()!;
        win.SetEnabled(true);
        win.DisplayCurrentMoney(5000);
        win.DisplayChestProgress(0.9f, 0f);
        sim.Step(2); // still in the pause

        sim.Engine.Time.TimeScale = 0f;
        // Forty frames of 1/8 s are five seconds of unscaled time, longer than the pause, the
        // count and the button delay together, so anything running on unscaled time would have
        // finished.
        sim.Step(40);
        Assert.Equal("+0", reward.Text);
        Assert.Equal("90%", percent.Text);
        Assert.Null(sim.Find("Buttons"));

        sim.Engine.Time.TimeScale = 1f;
        sim.Step(3); // the pause ends where it stopped, and the count goes two eighths
        Assert.Equal("+1250", reward.Text);
        sim.Engine.Time.TimeScale = 0f;
        sim.Step(40);
        Assert.Equal("+1250", reward.Text);
        Assert.Equal("67%", percent.Text);
        // Five frames of game time have passed, two of them counted: 0.9 x 6/8 = 0.675.
        Assert.Equal(0.675f, bar.FillAmount, 5);
        Assert.Null(sim.Find("Buttons"));

        sim.Engine.Time.TimeScale = 1f;
        sim.Step(6);
        Assert.Equal("+5000", reward.Text);
        Assert.Equal("0%", percent.Text);
        sim.Step(4); // 15 frames of game time: 1.875 s
        Assert.Null(sim.Find("Buttons"));
        // The sixteenth frame with time running brings game time to exactly 2 s, and the buttons
        // come with it.
        sim.Step();
        Assert.NotNull(sim.Find("Buttons"));
    }

    [Fact]
    public void AScreenListensToTheVideoServiceOnlyWhileShownWithButtonsAndUntilItGoes()
    {
        using var sim = ScreensWorld.Start();
        sim.Load("scenes/bare.json");
        var video = sim.Engine.Services.LocalVideo;
        var win = sim.Window("Win");

        win.SetEnabled(true);
        Assert.Equal(1, video.ListenerCount);
        win.SetEnabled(false);
        Assert.Equal(0, video.ListenerCount);
        Assert.False(win.IsShown);

        win.SetEnabled(true);
        sim.Load("scenes/bare.json"); // the scene goes, and the screen with it
        // The window was still enabled when its scene was replaced, so the count only returns to
        // zero if tearing the scene down also removes the listener.
        Assert.Equal(0, video.ListenerCount);
    }

    [Fact]
    public void AScreenWithoutButtonsNeverListensSoItsVideoNeverPays()
    {
        using var sim = ScreensWorld.Start(level: 3, coins: 50);
        sim.Load("scenes/bare.json");
        var video = sim.Engine.Services.LocalVideo;
        var plain = sim.Window("Plain");

        plain.SetEnabled(true);
        Assert.True(plain.IsShown);
        Assert.Equal(0, video.ListenerCount);

        // The video is still requested and plays to its end, but with no listener its result
        // reaches nobody: no result line is logged, and the stored coins and level stay as they
        // were seeded.
        plain.CollectAdMoneyAndLoadNext();
        Assert.True(sim.Log.Contains("Showing ad"));
        sim.FinishVideo();

        Assert.False(sim.Log.Contains("Ad watching is"));
        Assert.Equal(50, sim.Prefs("CurrentMoney"));
        Assert.Equal(3, sim.Prefs("LevelNum"));
    }

    /// <summary>
    /// Reads once before the first step and once after each step, so the list holds frames + 1
    /// entries and its index equals the number of frames passed.
    /// </summary>
    private static List<string> Record(SimulationHost sim, Func<string> read, int frames)
    {
        var seen = new List<string> { read() };
        for (int i = 0; i < frames; i++)
        {
            sim.Step();
            seen.Add(read());
        }
        return seen;
    }
}
