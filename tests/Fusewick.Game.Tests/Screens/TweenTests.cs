/*
 * Plays hand-written scenes with one object, Tweened, and compares its size or colour with worked
 * values frame by frame. Each test starts a ScreensWorld simulation with 0.25 s frames, loads the
 * JSON that Scene wraps around its components, and then steps. The colour tests first call
 * StepUntilStarted, so their counts begin at the frame in which the start colour appears, while
 * tests of size alone count the opening pause frame themselves. As a step moves the progress by
 * 0.25, four steps make a pass, and the expected numbers depend on that frame time.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Game.Tests.Screens;

/// <summary>The size and colour tweens: their progress sequences, the pause, and scaled time.</summary>
public class TweenTests
{
    // A straight curve from (-1, 0) to (2, 1): the factor is (t + 1) / 3, so t can be read back
    // from the colour even where it runs past 0 or 1.
    private const string WideCurve = "[[-1, 0, 0.33333334, 0.33333334], [2, 1, 0.33333334, 0.33333334]]";
    /// <summary>
    /// From (0, 0) to (1, 1), so the factor equals the progress: a quarter of a pass gives a
    /// quarter of the change.
    /// </summary>
    private const string StraightCurve = "[[0, 0, 1, 1], [1, 1, 1, 1]]";

    /// <summary>
    /// Loop goes from 1 straight to 0.25, with no frame at 0. PingPong runs one step past each end,
    /// to 1.25 and -0.25, before it comes back, which is why the wide curve is needed here.
    /// </summary>
    [Theory]
    [InlineData("Loop", "0.25,0.5,0.75,1,0.25,0.5,0.75,1,0.25")]
    [InlineData("PingPong", "0.25,0.5,0.75,1,1.25,1,0.75,0.5,0.25,0,-0.25,0,0.25")]
    [InlineData("Once", "0.25,0.5,0.75,1")]
    public void ProgressRunsThroughTheSequenceOfItsRepetitionType(string type, string sequence)
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        sim.LoadText(Scene($$"""{ "type": "Image" }, { "type": "UiColorAnim", "AnimType": "{{type}}", "Curve": {{WideCurve}} }"""));
        var image = sim.Require("Tweened").GetComponent<Image>()!;
        StepUntilStarted(sim, image);

        var expected = sequence.Split(',').Select(float.Parse).ToArray();
        foreach (var t in expected)
        {
            sim.Step();
            // The default colours run from clear black to white, so R is the factor (t + 1) / 3
            // and 3R - 1 gives t back. At t = 1.25 R is 0.75, and at t = -0.25 it is 0.25.
            Assert.Equal(t, (3f * image.Color.R) - 1f, 4);
        }

        // Once is over: nothing writes the colour any more.
        if (type == "Once")
        {
            // Red lies outside the black-to-white fade, so a single further write by the tween
            // would show.
            image.Color = Color.Red;
            sim.Step(3);
            Assert.Equal(Color.Red, image.Color);
        }
    }

    [Fact]
    public void SizeFollowsTheCurveFromTheStartSizeToItsDeviationPerAxis()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        sim.LoadText(Scene($$"""{ "type": "SizeBounceAnim", "AnimType": "PingPong", "Curve": {{StraightCurve}}, "MaxSizeDeviation": [1.2, 1.2, 1] }"""));
        var transform = sim.Require("Tweened").Transform;

        // Twelve frames cover the pause, the way up to 1.25 and the way back to -0.25. At t = 0.25
        // the size is 1 + 0.25 * 0.2 = 1.05.
        var xs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            sim.Step();
            xs.Add(transform.LocalScale.X);
            Assert.Equal(transform.LocalScale.X, transform.LocalScale.Y);
            Assert.Equal(1f, transform.LocalScale.Z);
        }

        // The first frame is the pause; 1.25 and -0.25 hold the ends.
        float[] expected = [1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.2f, 1.2f, 1.15f, 1.1f, 1.05f, 1f, 1f];
        Assert.Equal(expected, xs, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void ACurveThatOvershootsHoldsTheStartAndEndSizes()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        // 1.5 at half time, -0.5 at the end.
        sim.LoadText(Scene("""{ "type": "SizeBounceAnim", "AnimType": "Once", "Curve": [[0, 0, 0, 0], [0.5, 1.5, 0, 0], [1, -0.5, 0, 0]], "MaxSizeDeviation": [1.2, 1.2, 1] }"""));
        var transform = sim.Require("Tweened").Transform;
        sim.Step(); // the pause

        // Two steps reach t = 0.5, where the curve gives 1.5. Unheld, the size would be 1 + 1.5 *
        // 0.2 = 1.3, and at the end, with -0.5, it would be 0.9.
        sim.Step(2);
        Assert.Equal(1.2f, transform.LocalScale.X, 5);
        sim.Step(2);
        Assert.Equal(1f, transform.LocalScale.X, 5);
    }

    [Fact]
    public void TheDefaultDeviationLeavesTheSizeAlone()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        // MaxSizeDeviation is left out here. The three axes differ, so swapped axes or a reset to
        // 1 would fail the test.
        sim.LoadText(Scene($$"""{ "type": "SizeBounceAnim", "Curve": {{StraightCurve}} }""", scale: "[2, 3, 4]"));
        var transform = sim.Require("Tweened").Transform;

        for (int i = 0; i < 8; i++)
        {
            sim.Step();
            Assert.Equal(new Vector3(2, 3, 4), transform.LocalScale);
        }
    }

    [Fact]
    public void AfterADelayOfTwoSecondsTheSizeStartsFromWhatItHasThenAndTheColourHeldItsStart()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        sim.LoadText(Scene($$"""
            { "type": "Image" },
            { "type": "SizeBounceAnim", "AnimType": "Once", "Delay": 2, "Curve": {{StraightCurve}}, "MaxSizeDeviation": [2, 2, 2] },
            { "type": "UiColorAnim", "AnimType": "Once", "Delay": 2, "Curve": {{StraightCurve}}, "StartColor": "#FF0000FF", "EndColor": "#0000FFFF" }
            """));
        var tweened = sim.Require("Tweened");
        var image = tweened.GetComponent<Image>()!;
        StepUntilStarted(sim, image, Color.Red);

        tweened.Transform.LocalScale = new Vector3(3, 3, 3); // set during the pause: this is the start size
        // Seven steps are 1.75 s, still inside the pause, which counts from the frame where red
        // first showed.
        for (int i = 0; i < 7; i++)
        {
            sim.Step();
            Assert.Equal(new Vector3(3, 3, 3), tweened.Transform.LocalScale);
            Assert.Equal(Color.Red, image.Color);
        }
        sim.Step(); // 2 s after the start: the first pass begins
        // The deviation multiplies the size found at the end of the pause: 3 grows towards 3 * 2 =
        // 6, so a quarter of the way is 3 + 0.25 * 3 = 3.75.
        Assert.Equal(3.75f, tweened.Transform.LocalScale.X, 4);
        Assert.Equal(0.25f, image.Color.B, 4);
        sim.Step(3);
        Assert.Equal(6f, tweened.Transform.LocalScale.X, 4);
        Assert.Equal(Color.Blue, image.Color);
    }

    [Fact]
    public void TheDefaultColoursFadeTheLabelFromClearBlackToWhiteAndLeaveTheImageAlone()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        sim.LoadText(Scene($$"""
            { "type": "Image", "color": "#336699FF" },
            { "type": "Label", "text": "hi" },
            { "type": "UiColorAnim", "AnimType": "Once", "IsText": true, "Curve": {{StraightCurve}} }
            """));
        var label = sim.Require("Tweened").GetComponent<Label>()!;
        var image = sim.Require("Tweened").GetComponent<Image>()!;
        StepUntilStarted(sim, label, Color.Clear);

        sim.Step(2);
        // Alpha fades along with the three colour channels, so half way all four are 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), label.Color);
        sim.Step(2);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(Color.Parse("#336699FF"), image.Color);
    }

    [Fact]
    public void NothingAdvancesWhileTheTimeScaleIsZero()
    {
        using var sim = ScreensWorld.Start(frameTime: 0.25f);
        sim.LoadText(Scene($$"""{ "type": "Image" }, { "type": "UiColorAnim", "AnimType": "Loop", "Delay": 0.5, "Curve": {{WideCurve}} }"""));
        var image = sim.Require("Tweened").GetComponent<Image>()!;
        StepUntilStarted(sim, image); // half of the pause has gone by in this frame

        sim.Engine.Time.TimeScale = 0f;
        sim.Step(20);
        // On the wide curve clear black means t = -1, which a running pass does not reach. The
        // first pass step would already show R = 1.25 / 3, so clear proves that the pause still
        // holds.
        Assert.Equal(Color.Clear, image.Color); // still pausing

        sim.Engine.Time.TimeScale = 1f;
        sim.Step(3); // the rest of the pause, then two passes' steps
        Assert.Equal(0.5f, (3f * image.Color.R) - 1f, 4);
        sim.Engine.Time.TimeScale = 0f;
        sim.Step(20);
        Assert.Equal(0.5f, (3f * image.Color.R) - 1f, 4);

        sim.Engine.Time.TimeScale = 1f;
        sim.Step();
        // One step after the stop adds just 0.25 to the 0.5 held before it; the 20 stopped frames
        // are not caught up.
        Assert.Equal(0.75f, (3f * image.Color.R) - 1f, 4);
    }

    /// <summary>
    /// The components go into the array as raw JSON, so the caller writes the commas between them.
    /// </summary>
    private static string Scene(string components, string scale = "[1, 1, 1]") => $$"""
        { "objects": [ { "id": "tweened", "name": "Tweened", "scale": {{scale}}, "components": [ {{components}} ] } ] }
        """;

    /// <summary>Steps to the frame in which the tween starts, seen by its start colour (clear black unless given).</summary>
    private static void StepUntilStarted(SimulationHost sim, Graphic target, Color? start = null)
    {
        // The graphic must have another colour before the tween starts, or the wait could end too
        // early and shift the step counts that follow.
        var startColor = start ?? Color.Clear;
        Assert.True(sim.RunUntil(() => target.Color == startColor, 1f), "the tween never started");
    }
}
