/*
 * Checks that a pointer tap or key press that begins and ends between two frames still shows as
 * one frame down and one frame up. Each test loads a canvas with one button wired to a click
 * counter, queues input on the simulated source, then steps. A Step is one frame, so input has to
 * be queued before the step that should see it.
 */
using System.Numerics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Tests.UI;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests;

/// <summary>A press and release that both fall between two frames, as the input source reports it.</summary>
public class QuickInputTests
{
    /// <summary>
    /// Lies over the 400 by 200 button; the click test gets its one call only because of that.
    /// </summary>
    private static readonly Vector2 Inside = new(270, 480);

    /// <summary>
    /// Ends in a comma because the canvas text from Button is appended straight after it.
    /// </summary>
    private const string Scene = """
        {"id": "counter", "components": [{"type": "ClickCounter"}]},
        """;

    /// <summary>
    /// The object after the canvas starts with its own comma, and onClick finds the counter by the
    /// id given in Scene.
    /// </summary>
    private static string Button => UiWorld.Canvas("canvas") + """
        ,{"id": "ok", "parent": "canvas", "components": [
            {"type": "UiRect", "sizeDelta": [400, 200]},
            {"type": "Image"},
            {"type": "Button", "onClick": [{"target": {"ref": "counter"}, "method": "Count"}]}]}
        """;

    [Fact]
    public void A_quick_tap_is_held_for_one_frame_then_released()
    {
        using var sim = UiWorld.Load(Scene + Button);
        var input = sim.Engine.Input;

        sim.Input.QuickTap();
        sim.Step();
        Assert.True(input.PointerHeld);
        Assert.True(input.PointerDown);

        sim.Step();
        Assert.False(input.PointerHeld);
        Assert.True(input.PointerUp);

        sim.Step();
        Assert.False(input.PointerUp);
    }

    [Fact]
    public void A_button_takes_a_click_that_came_and_went_between_two_frames()
    {
        using var sim = UiWorld.Load(Scene + Button);
        sim.Input.PointerPosition = Inside;
        // Lets a frame see the pointer over the button before the tap arrives.
        sim.Step();

        sim.QuickTap();
        sim.Step();

        Assert.Equal(1, sim.Get<ClickCounter>("counter").Calls);
    }

    [Fact]
    public void A_quick_tap_while_the_pointer_is_held_adds_no_second_press()
    {
        using var sim = UiWorld.Load(Scene + Button);
        sim.Input.PointerPosition = Inside;
        sim.Hold();
        // Two frames, so the hold's own PointerDown has passed and could not be mistaken for one
        // caused by the tap.
        sim.Step(2);

        // Still held as the source polls: the tap's down has nowhere to show, so nothing changes.
        sim.Input.QuickTap();
        sim.Hold();
        sim.Step();

        Assert.True(sim.Engine.Input.PointerHeld);
        Assert.False(sim.Engine.Input.PointerDown);
        // The pointer was never released, so no click has been completed.
        Assert.Equal(0, sim.Get<ClickCounter>("counter").Calls);
    }

    [Fact]
    public void A_quick_key_is_down_for_one_frame_and_up_the_next()
    {
        using var sim = UiWorld.Load(Scene + Button);
        var input = sim.Engine.Input;

        sim.Input.QuickKey(Key.Enter);
        sim.Step();
        Assert.True(input.GetKeyDown(Key.Enter));

        sim.Step();
        Assert.False(input.GetKey(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
    }
}
