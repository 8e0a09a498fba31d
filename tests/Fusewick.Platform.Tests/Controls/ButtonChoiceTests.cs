/*
 * Checks how buttons are chosen and clicked without a pointer. Screen builds a canvas of four
 * buttons, each wired to a ClickCounter of its own, over a shade that either fills the window or
 * leaves a border. The tests send key and controller input through Tap and Press, step the host,
 * and read the focused button's id, its state and the counters. Whether the shade fills the window
 * decides if a button is chosen at once or only after a push in some direction, and a chosen
 * button claims the confirm keys from walking.
 */
using System.Numerics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.UI;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.Controls;

/// <summary>Reaching buttons without a pointer: choosing one with the keys or the stick, and pressing it with Space, Enter or A.</summary>
public class ButtonChoiceTests
{
    // Three buttons in a column and one to the right of the middle one, 540x960 window.
    private static string Screen(bool coversWindow) => $$"""
        {"id": "top", "components": [{"type": "ClickCounter"}]},
        {"id": "middle", "components": [{"type": "ClickCounter"}]},
        {"id": "bottom", "components": [{"type": "ClickCounter"}]},
        {"id": "side", "components": [{"type": "ClickCounter"}]},
        {{UiWorld.Canvas("canvas")}},
        {"id": "shade", "parent": "canvas", "components": [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [{{(coversWindow ? 0 : -400)}}, {{(coversWindow ? 0 : -400)}}]}, {"type": "Image"}]},
        {{Button("bTop", 0, -400, "top")}},
        {{Button("bMiddle", 0, 0, "middle")}},
        {{Button("bBottom", 0, 400, "bottom")}},
        {{Button("bSide", 400, 0, "side")}}
        """;

    /// <summary>
    /// Y grows downwards here: the top button sits at -400 and the bottom one at 400. The result
    /// has no trailing comma, since Screen puts the commas between objects.
    /// </summary>
    private static string Button(string id, float x, float y, string target) => $$"""
        {"id": "{{id}}", "parent": "canvas", "components": [
            {"type": "UiRect", "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [300, 200]},
            {"type": "Image"},
            {"type": "Button", "onClick": [{"target": {"ref": "{{target}}"}, "method": "Count"}]}]}
        """;

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, so that two taps in a row
    /// count as two pushes and not as one long hold.
    /// </summary>
    private static void Tap(SimulationHost sim, PadButton button)
    {
        sim.Input.SetPadButton(button, true);
        sim.Step();
        sim.Input.SetPadButton(button, false);
        sim.Step();
    }

    private static void Press(SimulationHost sim, Key key)
    {
        sim.Input.SetKey(key, true);
        sim.Step();
        sim.Input.SetKey(key, false);
        sim.Step();
    }

    /// <summary>
    /// Copies the entries out by index, so that the tests can query them with LINQ.
    /// </summary>
    private static List<UiDrawItem> Items(UiDrawList list) => Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();

    /// <summary>
    /// Null when no button is chosen, so the tests can compare it with an id directly.
    /// </summary>
    private static string? Focused(SimulationHost sim) => sim.Ui().FocusedButton?.GameObject.AuthoredId;

    [Fact]
    public void AScreenOverTheWholeWindowChoosesItsFirstButtonForTheControllerAndMovesByDirection()
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        Assert.Null(Focused(sim));
        Tap(sim, PadButton.X); // any controller button makes it the device in use
        Assert.Equal("bTop", Focused(sim));

        Tap(sim, PadButton.DPadDown);
        Assert.Equal("bMiddle", Focused(sim));
        Tap(sim, PadButton.DPadRight);
        Assert.Equal("bSide", Focused(sim));
        // Nothing further right: the choice stays.
        Tap(sim, PadButton.DPadRight);
        Assert.Equal("bSide", Focused(sim));
        // From the side button, left leads back to the middle one, the nearest in that direction,
        // and down from there reaches the bottom.
        Tap(sim, PadButton.DPadLeft);
        Tap(sim, PadButton.DPadDown);
        Assert.Equal("bBottom", Focused(sim));
        // While a button is chosen, the confirm keys belong to it, which is what stops them from
        // walking as well.
        Assert.True(sim.Engine.Input.ConfirmClaimed);
        Assert.Equal(ButtonState.Highlighted, sim.Get<Button>("bBottom").State);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.None)]
    public void SpaceEnterOrAClickTheChosenButtonOnTheirRelease(Key key)
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        Press(sim, Key.Down); // keyboard in use: the first button is chosen, and the push is spent on that
        Press(sim, Key.Down);
        // Two presses, one step: the first Down picked bTop, the second moved on from it.
        Assert.Equal("bMiddle", Focused(sim));

        if (key == Key.None) sim.Input.SetPadButton(PadButton.A, true);
        else sim.Input.SetKey(key, true);
        sim.Step();
        // Going down just shows the button as pressed. The click waits for the release, so the
        // counter is still 0 here and 1 after the next frame.
        Assert.Equal(0, sim.Get<ClickCounter>("middle").Calls);
        Assert.Equal(ButtonState.Pressed, sim.Get<Button>("bMiddle").State);
        if (key == Key.None) sim.Input.SetPadButton(PadButton.A, false);
        else sim.Input.SetKey(key, false);
        sim.Step();

        Assert.Equal(1, sim.Get<ClickCounter>("middle").Calls);
        Assert.Equal(0, sim.Get<ClickCounter>("top").Calls + sim.Get<ClickCounter>("bottom").Calls + sim.Get<ClickCounter>("side").Calls);
    }

    [Fact]
    public void AKeyAlreadyDownWhenTheScreenOpensDoesNotClickWhenLetGo()
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        var canvas = sim.Get<Canvas>("canvas");
        // Hides the screen first, so that Space goes down while there is no button it could press.
        canvas.Enabled = false;
        sim.Step();
        // Walking with Space when the screen comes up.
        sim.Input.SetKey(Key.Space, true);
        sim.Step();
        canvas.Enabled = true;
        // Space stays down through both frames, so bTop becomes chosen with the key already held.
        // The release then has no press on that button to complete, and no click may follow.
        sim.Step(2);
        Assert.Equal("bTop", Focused(sim));
        sim.Input.SetKey(Key.Space, false);
        sim.Step();
        Assert.Equal(0, sim.Get<ClickCounter>("top").Calls);
    }

    [Fact]
    public void TheMouseDropsTheChoiceAndTheKeysGoBackToWalking()
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        Tap(sim, PadButton.X);
        Assert.NotNull(Focused(sim));
        sim.Input.PointerPosition = new Vector2(20, 20);
        sim.Step();
        // The pointer moves on two frames in a row before anything is asserted, so the test does
        // not say which of the moves dropped the choice.
        sim.Input.PointerPosition = new Vector2(60, 60);
        sim.Step();
        Assert.Null(Focused(sim));
        // With the choice gone the claim goes too, and Space, Enter and A mean walking again.
        Assert.False(sim.Engine.Input.ConfirmClaimed);
        Assert.Equal(ButtonState.Normal, sim.Get<Button>("bTop").State);
    }

    [Fact]
    public void AScreenThatLeavesTheLevelInSightWaitsForAPushBeforeChoosing()
    {
        // The shade is now 400 units smaller than the canvas in both directions, so the level
        // shows around it.
        using var sim = UiWorld.Load(Screen(coversWindow: false));
        Tap(sim, PadButton.X);
        Assert.Null(Focused(sim));
        // So A still walks there.
        sim.Input.SetPadButton(PadButton.A, true);
        sim.Step();
        // A walks because nothing has been chosen and so nothing claims it. The tap on X above
        // changed the device in use but picked no button.
        Assert.True(sim.Engine.Input.WalkHeld);
        sim.Input.SetPadButton(PadButton.A, false);
        sim.Step();

        // The first push is spent on picking the first button; it does not also move down to the
        // middle one.
        Tap(sim, PadButton.DPadDown);
        Assert.Equal("bTop", Focused(sim));
    }

    [Fact]
    public void AButtonThatCannotBeClickedIsNeverChosen()
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        // Covers two ways of being unavailable, a button that is not interactable and one whose
        // object is inactive. The first one left in order is bBottom.
        sim.Get<Button>("bTop").Interactable = false;
        sim.Get<Button>("bMiddle").GameObject.SetActive(false);
        Tap(sim, PadButton.X);
        Assert.Equal("bBottom", Focused(sim));
        // The only button above is off to the side; it is still reachable.
        Tap(sim, PadButton.DPadUp);
        Assert.Equal("bSide", Focused(sim));
        Tap(sim, PadButton.DPadDown);
        Assert.Equal("bBottom", Focused(sim));
        // The chosen button going away drops the choice to the next first one.
        sim.Get<Button>("bBottom").GameObject.SetActive(false);
        sim.Step(2);
        // bSide is the last button that can still be clicked, so the choice must land there rather
        // than on nothing.
        Assert.Equal("bSide", Focused(sim));
    }

    [Fact]
    public void TheChosenButtonGetsAGlowInTheDrawList()
    {
        using var sim = UiWorld.Load(Screen(coversWindow: true));
        // Counted before anything is chosen, so the last check can show that choosing adds exactly
        // one shadow and leaves the number of others alone.
        int shadowsBefore = Items(sim.Ui().BuildDrawList()).Count(i => i.Kind == UiDrawKind.Shadow);
        Tap(sim, PadButton.X);
        var items = Items(sim.Ui().BuildDrawList());
        var glow = Assert.Single(items, i => i.Kind == UiDrawKind.Shadow && i.Color.Equals(UiSystem.FocusGlowColor));
        var button = sim.Get<Image>("bTop").ScreenRect;
        // The glow must reach out past the button's width and lie around its centre, or it would
        // be hidden behind the button or drawn beside it.
        Assert.True(glow.Rect.Width > button.Width && glow.Rect.Contains(button.Center));
        Assert.Equal(shadowsBefore + 1, items.Count(i => i.Kind == UiDrawKind.Shadow));
    }
}
