/*
 * Checks how raw mouse, touch, keyboard and controller state turns into the actions the game reads
 * from the engine's input. Each test writes to the scripted input, steps the host once so the
 * engine takes it in, and reads the result; a second step with the same state tells a one-frame
 * event from a lasting hold. Many tests begin with an idle step, which gives the engine a frame
 * without input to compare the next one with. The Way and Push enums name the input for a test
 * row, and a switch applies it.
 */
using System.Numerics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Controls;

/// <summary>What each device's raw state means to the game: walking, going back, moving between buttons, and which device was used.</summary>
public class InputActionTests
{
    /// <summary>
    /// The two trigger cases lie on either side of the point where the trigger counts as held: 0.8
    /// walks, 0.3 does not.
    /// </summary>
    public enum Way { Mouse, Finger, TwoFingers, Space, Enter, PadA, Trigger, AltEnter, LightTrigger, Nothing }

    /// <summary>
    /// Changes the scripted state without stepping, so the caller decides when the engine sees it.
    /// Nothing is undone here, so the input stays held over later steps; Way.Nothing matches no
    /// case and leaves the state alone.
    /// </summary>
    private static void Apply(ScriptedInput input, Way way)
    {
        switch (way)
        {
            case Way.Mouse: input.PointerHeld = true; break;
            case Way.Finger: input.Hold(); break;
            case Way.TwoFingers: input.PointerHeld = true; input.TouchCount = 2; break;
            case Way.Space: input.SetKey(Key.Space, true); break;
            case Way.Enter: input.SetKey(Key.Enter, true); break;
            case Way.PadA: input.SetPadButton(PadButton.A, true); break;
            case Way.Trigger: input.PadRightTrigger = 0.8f; break;
            // Both keys go down before the same step, so Enter never reaches the engine without
            // Alt. The table expects no walk from that pair.
            case Way.AltEnter: input.SetKey(Key.LeftAlt, true); input.SetKey(Key.Enter, true); break;
            case Way.LightTrigger: input.PadRightTrigger = 0.3f; break;
        }
    }

    [Theory]
    // way, walks, walks while a screen button is chosen (those keys then press it instead)
    [InlineData(Way.Mouse, true, true)]
    [InlineData(Way.Finger, true, true)]
    [InlineData(Way.TwoFingers, true, true)]
    [InlineData(Way.Space, true, false)]
    [InlineData(Way.Enter, true, false)]
    [InlineData(Way.PadA, true, false)]
    [InlineData(Way.Trigger, true, true)]
    [InlineData(Way.AltEnter, false, false)]
    [InlineData(Way.LightTrigger, false, false)]
    [InlineData(Way.Nothing, false, false)]
    public void EveryWayToWalkHoldsTheWalkAndAChosenButtonTakesTheConfirmKeys(Way way, bool walks, bool walksWhileClaimed)
    {
        using var sim = TestWorld.Start();
        sim.Step();
        Apply(sim.Input, way);
        sim.Step();
        var input = sim.Engine.Input;
        Assert.Equal(walks, input.WalkHeld);
        // On the first frame of a hold, WalkDown and WalkHeld agree. One step later the input is
        // still held, but WalkDown must be over.
        Assert.Equal(walks, input.WalkDown);
        sim.Step();
        Assert.False(input.WalkDown);

        // No step follows, so WalkHeld has to take the claim into account when it is read. Space,
        // Enter and A stop walking at once, while mouse, touch and trigger carry on.
        input.ConfirmClaimed = true;
        Assert.Equal(walksWhileClaimed, input.WalkHeld);
    }

    [Theory]
    [InlineData(Way.Mouse, InputDevice.Mouse)]
    [InlineData(Way.Finger, InputDevice.Touch)]
    [InlineData(Way.Space, InputDevice.Keyboard)]
    [InlineData(Way.PadA, InputDevice.Gamepad)]
    [InlineData(Way.Trigger, InputDevice.Gamepad)]
    public void TheDeviceIsTheOneUsedLast(Way way, InputDevice expected)
    {
        using var sim = TestWorld.Start();
        // Start from a device other than the expected one.
        if (expected == InputDevice.Keyboard) sim.Input.SetPadButton(PadButton.X, true);
        else sim.Input.SetKey(Key.Q, true);
        sim.Step();
        // Lets go of both, whichever was pressed, so the device under test starts with nothing
        // else held. The check below shows that the release did not change the device to the
        // expected one.
        sim.Input.SetPadButton(PadButton.X, false);
        sim.Input.SetKey(Key.Q, false);
        sim.Step();
        Assert.NotEqual(expected, sim.Engine.Input.Device);

        Apply(sim.Input, way);
        sim.Step();
        Assert.Equal(expected, sim.Engine.Input.Device);
    }

    [Fact]
    public void AMouseMoveIsTheMouseButTheSpotAFingerLeftIsNot()
    {
        using var sim = TestWorld.Start();
        // Placed before the finger goes down, so the engine's first frame already has both the
        // position and the touch.
        sim.Input.PointerPosition = new Vector2(100, 100);
        sim.Input.Hold();
        sim.Step();
        Assert.Equal(InputDevice.Touch, sim.Engine.Input.Device);
        // The finger lifts; the pointer stays where it was (or jumps there), which is no mouse.
        sim.Input.Release();
        // This change comes in the frame the finger lifts, so it must still count as touch. The
        // move of 20 pixels on the next step has no finger behind it and is taken as the mouse.
        sim.Input.PointerPosition = new Vector2(300, 400);
        sim.Step();
        Assert.Equal(InputDevice.Touch, sim.Engine.Input.Device);

        sim.Input.PointerPosition = new Vector2(320, 420);
        sim.Step();
        Assert.Equal(InputDevice.Mouse, sim.Engine.Input.Device);
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(Key.None, PadButton.B)]
    [InlineData(Key.None, PadButton.Start)]
    public void BackIsEscapeOrTheControllersBOrStartForOneFrame(Key key, PadButton? button)
    {
        using var sim = TestWorld.Start();
        sim.Step();
        // Key.None and a null button mean that the row leaves that device alone, so each row tests
        // a single way of going back.
        if (key != Key.None) sim.Input.SetKey(key, true);
        if (button is { } b) sim.Input.SetPadButton(b, true);
        sim.Step();
        Assert.True(sim.Engine.Input.BackPressed);
        // The key or button is still down, so a false here shows that BackPressed marks the start
        // of the press and not the hold.
        sim.Step();
        Assert.False(sim.Engine.Input.BackPressed);
    }

    [Fact]
    public void AButtonThatIsNotBackIsNotBack()
    {
        using var sim = TestWorld.Start();
        sim.Step();
        // A and Space both confirm, which makes them the likeliest to be mixed up with going back.
        sim.Input.SetPadButton(PadButton.A, true);
        sim.Input.SetKey(Key.Space, true);
        sim.Step();
        Assert.False(sim.Engine.Input.BackPressed);
    }

    /// <summary>
    /// Steps are in screen directions, with down positive, while the stick reports up as positive:
    /// StickUp at +0.9 must give -1 in Y, and StickDown at -0.7 must give 1.
    /// </summary>
    public enum Push { ArrowRight, ArrowUp, PadLeft, PadDown, StickRight, StickUp, StickDown }

    [Theory]
    [InlineData(Push.ArrowRight, 1, 0)]
    [InlineData(Push.ArrowUp, 0, -1)]
    [InlineData(Push.PadLeft, -1, 0)]
    [InlineData(Push.PadDown, 0, 1)]
    [InlineData(Push.StickRight, 1, 0)]
    [InlineData(Push.StickUp, 0, -1)]
    [InlineData(Push.StickDown, 0, 1)]
    public void APushMovesOneStepOnTheFrameItStartsAndNotWhileHeld(Push push, int x, int y)
    {
        using var sim = TestWorld.Start();
        sim.Step();
        switch (push)
        {
            case Push.ArrowRight: sim.Input.SetKey(Key.Right, true); break;
            case Push.ArrowUp: sim.Input.SetKey(Key.Up, true); break;
            case Push.PadLeft: sim.Input.SetPadButton(PadButton.DPadLeft, true); break;
            case Push.PadDown: sim.Input.SetPadButton(PadButton.DPadDown, true); break;
            // The slight tilt of 0.1 on the other axis must not turn the push into a diagonal: the
            // expected step is (1, 0).
            case Push.StickRight: sim.Input.PadStick = new Vector2(0.9f, 0.1f); break;
            case Push.StickUp: sim.Input.PadStick = new Vector2(0f, 0.9f); break;
            case Push.StickDown: sim.Input.PadStick = new Vector2(0.1f, -0.7f); break;
        }
        sim.Step();
        var input = sim.Engine.Input;
        Assert.Equal((x, y), (input.NavigateX, input.NavigateY));
        // The key, button or stick is left as it was, so a step of zero shows that holding does
        // not repeat the move.
        sim.Step();
        Assert.Equal((0, 0), (input.NavigateX, input.NavigateY));
    }

    [Fact]
    public void AStickRestingJustOffCentreIsNoPush()
    {
        using var sim = TestWorld.Start();
        sim.Step();
        // A tilt of 0.3 on both axes must neither move the choice nor count as using the
        // controller, or a worn stick would take over from the device in hand.
        sim.Input.PadStick = new Vector2(0.3f, -0.3f);
        sim.Step();
        Assert.Equal((0, 0), (sim.Engine.Input.NavigateX, sim.Engine.Input.NavigateY));
        Assert.NotEqual(InputDevice.Gamepad, sim.Engine.Input.Device);
    }

    [Fact]
    public void ConfirmIsTheDownAndTheUpOfSpaceEnterOrA()
    {
        using var sim = TestWorld.Start();
        sim.Step();
        // One reference serves the whole test, because its properties give the state of the latest
        // step.
        var input = sim.Engine.Input;
        sim.Input.SetPadButton(PadButton.A, true);
        sim.Step();
        Assert.True(input.ConfirmDown);
        Assert.False(input.ConfirmUp);
        sim.Input.SetPadButton(PadButton.A, false);
        // The release has a frame of its own in which ConfirmUp is true and ConfirmDown is false.
        // Buttons on screen click on that release.
        sim.Step();
        Assert.False(input.ConfirmDown);
        Assert.True(input.ConfirmUp);
    }

    [Fact]
    public void AVideoOverTheGameHidesTheControllerToo()
    {
        using var sim = TestWorld.Start();
        // Set before the step, so the A button and the fully pulled trigger are never seen without
        // it.
        sim.Engine.Input.Suppressed = true;
        sim.Input.SetPadButton(PadButton.A, true);
        sim.Input.PadRightTrigger = 1f;
        sim.Step();
        Assert.False(sim.Engine.Input.WalkHeld);
        // The scripted input still has A down, yet the engine's own query says no: suppression
        // hides single buttons as well as the walk made from them.
        Assert.False(sim.Engine.Input.GetPadButton(PadButton.A));
    }
}
