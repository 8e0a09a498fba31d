/*
 * Plays the shipped screens through each input device and checks that walking, pausing, choosing
 * buttons and the on-screen hints follow the device in use. Tests set raw input on the simulation
 * and then step it, since input takes effect only when a frame runs. Tap and ChooseDown wrap that
 * pattern for the controller, while Hold covers the ways to walk. The pause and shop tests also
 * check that a button used by a screen does not act on the game behind it.
 */
using System.Numerics;
using Fusewick.Game.Tests.Pause;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Controls;

/// <summary>A shipped level played with the keyboard, a controller and a touch screen instead of the mouse.</summary>
public class EveryWayToPlayTests
{
    public enum Walk { Space, Enter, PadA, Trigger, TwoFingers }

    /// <summary>
    /// Changes only the input state; the caller must step the simulation before the game can react.
    /// </summary>
    private static void Hold(SimulationHost sim, Walk walk, bool held)
    {
        switch (walk)
        {
            case Walk.Space: sim.Input.SetKey(Key.Space, held); break;
            case Walk.Enter: sim.Input.SetKey(Key.Enter, held); break;
            case Walk.PadA: sim.Input.SetPadButton(PadButton.A, held); break;
            case Walk.Trigger: sim.Input.PadRightTrigger = held ? 1f : 0f; break;
            case Walk.TwoFingers:
                // Two fingers need both values: the pointer counts as held and the touch count
                // says how many fingers are down. Both are cleared together on release.
                sim.Input.PointerHeld = held;
                sim.Input.TouchCount = held ? 2 : 0;
                break;
        }
    }

    [Theory]
    [InlineData(Walk.Space)]
    [InlineData(Walk.Enter)]
    [InlineData(Walk.PadA)]
    [InlineData(Walk.Trigger)]
    [InlineData(Walk.TwoFingers)]
    public void EveryWayToWalkStartsPlayWalksWhileHeldAndFreezesWhenLetGo(Walk walk)
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        var runner = sim.Find<ActorController>()!;
        // The pointer rests clear of the buttons, because the two finger case presses at this
        // position and would otherwise hit one of them.
        sim.Input.PointerPosition = PauseWorld.OpenSpot(sim);
        // The first press is let go after one frame. Play has to become active afterwards without
        // it, and only the second hold is measured as walking.
        Hold(sim, walk, true);
        sim.Step();
        Hold(sim, walk, false);
        Assert.True(sim.RunUntil(() => game.IsGameActive, 5f), "play did not start");

        var start = runner.Transform.Position;
        Hold(sim, walk, true);
        sim.StepSeconds(0.5f);
        Assert.True(runner.IsMoving);
        Assert.True(Vector3.Distance(start, runner.Transform.Position) > 0.2f);

        Hold(sim, walk, false);
        // The release needs one frame to be noticed, so the resting position is read after it.
        sim.Step();
        var stopped = runner.Transform.Position;
        sim.StepSeconds(0.5f);
        Assert.False(runner.IsMoving);
        Assert.Equal(stopped, runner.Transform.Position);
    }

    [Theory]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Start)]
    public void TheControllersBOrStartPausesAndResumesLikeEsc(PadButton button)
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        var pause = sim.Pause();
        // A tap presses for one frame and releases for the next, so the second tap below is a new
        // press and not a long hold.
        sim.Tap(button);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
        sim.Tap(button);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void OnThePauseScreenTheControllerChoosesResumeAndAPressesTheChosenButton()
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        var pause = sim.Pause();
        sim.Tap(PadButton.Start);
        sim.Step();
        Assert.Equal("Resume", sim.Chosen());
        // A does not walk while it belongs to the screen.
        Assert.False(sim.Engine.Input.WalkHeld);

        // Pushes until the named button is chosen, so the test does not depend on how many buttons
        // lie between.
        sim.ChooseDown("Sound");
        bool muted = sim.Engine.Audio.Muted;
        sim.Tap(PadButton.A);
        Assert.NotEqual(muted, sim.Engine.Audio.Muted);
        // Pressing the sound button must leave the pause in place; only Resume ends it.
        Assert.True(pause.IsPaused);

        sim.ChooseDown("Resume", PadButton.DPadUp);
        sim.Tap(PadButton.A);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        // Back in play, A walks again.
        sim.Step();
        // Held rather than tapped, because walking lasts only as long as the button stays down.
        sim.Input.SetPadButton(PadButton.A, true);
        sim.StepSeconds(0.3f);
        Assert.True(sim.Find<ActorController>()!.IsMoving);
    }

    [Fact]
    public void BClosesTheShopAndTheControllerReachesItsHats()
    {
        using var sim = PauseWorld.Start();
        // Owned hats are stored as bits: 0b11 means hats 0 and 1. It is written before the shop is
        // opened, so the second hat can be worn without buying it.
        sim.Engine.Prefs.SetInt("LastUnlockedHat", 0b11);
        var shop = ShopWindow.Instance!;
        // On the map screen nothing is chosen until the stick is pushed: A would start play.
        sim.Tap(PadButton.X);
        Assert.Null(sim.Chosen());
        sim.Tap(PadButton.DPadRight);
        Assert.NotNull(sim.Chosen());
        // Despite its name, ChooseDown pushes in whichever direction it is given, here to the
        // right.
        sim.ChooseDown("OpenButton", PadButton.DPadRight);
        sim.Tap(PadButton.A);
        Assert.True(shop.IsOpen);
        Assert.False(sim.Find<GameManager>()!.IsGameActive);

        sim.Step();
        // The close button is chosen first; down goes into the grid's top row, left along it.
        Assert.Equal("Close", sim.Chosen());
        sim.Tap(PadButton.DPadDown);
        sim.ChooseDown(shop.Cells[0].ItemButton!.GameObject.Name, PadButton.DPadLeft);
        // Compares the object itself, since a matching name alone would also accept another button
        // that is called the same.
        Assert.Same(shop.Cells[0].ItemButton!.GameObject, UiSystem.Of(sim.Engine).FocusedButton!.GameObject);
        // The second hat is owned, so A wears it.
        sim.Tap(PadButton.DPadRight);
        Assert.Same(shop.Cells[1].ItemButton!.GameObject, UiSystem.Of(sim.Engine).FocusedButton!.GameObject);
        sim.Tap(PadButton.A);
        // Hats are numbered from zero, so 1 is the second hat.
        Assert.Equal(1, shop.CurHatNum);

        sim.Tap(PadButton.B);
        Assert.False(shop.IsOpen);
        // The press that closed the shop must not also reach the pause screen.
        Assert.False(sim.Pause().IsPaused);
    }

    [Fact]
    public void ATapOnAButtonPressesItAndATouchAnywhereElseStartsPlay()
    {
        using var sim = PauseWorld.Start();
        bool muted = sim.Engine.Audio.Muted;
        sim.ClickAt(sim.Image("Pause/Map Buttons/Mute"));
        Assert.NotEqual(muted, sim.Engine.Audio.Muted);
        Assert.Equal(InputDevice.Touch, sim.Engine.Input.Device);
        // The tap on the mute button was used up by that button, so it does not count as the first
        // touch that starts play.
        Assert.False(sim.Find<GameManager>()!.IsGameActive);
        sim.StartPlaying();
    }

    /// <summary>
    /// Mouse and keyboard share the same hint, so the test also asserts the detected device to tell
    /// the two apart.
    /// </summary>
    public static TheoryData<InputDevice, string> PauseHints => new()
    {
        { InputDevice.Mouse, "Esc" },
        { InputDevice.Keyboard, "Esc" },
        { InputDevice.Gamepad, ">B<" },
        { InputDevice.Touch, "Tap" },
    };

    [Theory]
    [MemberData(nameof(PauseHints))]
    public void ThePauseScreenNamesTheButtonsOfTheDeviceInUse(InputDevice device, string mentions)
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        sim.Press(Key.Escape);
        // Each case uses its device in a way that does not end the pause, such as an unrelated key
        // or a click on the shade, so the hint stays on screen to be read.
        switch (device)
        {
            case InputDevice.Mouse:
                sim.Input.PointerPosition += new Vector2(30, 30);
                sim.Step();
                break;
            case InputDevice.Keyboard: sim.Press(Key.Q); break;
            case InputDevice.Gamepad: sim.Tap(PadButton.Y); break;
            case InputDevice.Touch: sim.ClickAt(sim.Image("Pause/Pause Window/Shade")); break;
        }
        sim.Step();
        Assert.Equal(device, sim.Engine.Input.Device);
        var hint = sim.Require("Pause/Pause Window/Panel/Keys").GetComponent<Label>()!;
        Assert.Contains(mentions, hint.Text);
    }

    [Theory]
    [InlineData(true, "HOLD A TO SNEAK")]
    [InlineData(false, "HOLD SPACE TO SNEAK")]
    public void TheTapToPlayPromptNamesTheWalkOfTheDeviceInUse(bool controller, string prompt)
    {
        using var sim = PauseWorld.Start();
        var label = UIContainer.Instance!.TapToPlayText!.GetComponent<Label>()!;
        // Before any device has been used, the prompt names no button at all.
        Assert.Equal("HOLD TO SNEAK", label.Text);
        if (controller) sim.Tap(PadButton.Y);
        else sim.Press(Key.Q);
        sim.Step();
        Assert.Equal(prompt, label.Text);
    }

    [Theory]
    [InlineData(InputDevice.Mouse, "")]
    [InlineData(InputDevice.Keyboard, "Enter")]
    [InlineData(InputDevice.Gamepad, ">A<")]
    public void TheResultScreensAndTheShopNameTheirKeysForAKeyboardOrAControllerAndSayNothingForAPointer(InputDevice device, string mentions)
    {
        using var sim = PauseWorld.Start();
        // The mouse has no case here: it stands for the untouched state after the start, in which
        // no keys are named.
        switch (device)
        {
            case InputDevice.Keyboard: sim.Press(Key.Q); break;
            case InputDevice.Gamepad: sim.Tap(PadButton.Y); break;
        }
        // Both screens are switched on directly, which spares the test from losing a level or
        // clicking through the map.
        UIContainer.Instance!.LooseCanvas!.SetEnabled(true);
        ShopWindow.Instance!.SetWindowState(true);
        sim.Step(2);
        foreach (var path in (ReadOnlySpan<string>)["UI/Lose Screen/Keys", "Shop/Shop Window/Keys"])
        {
            var text = sim.Require(path).GetComponent<Label>()!.Text;
            // The empty case needs its own check, because each string contains the empty string
            // and Contains would pass whatever the label says.
            if (mentions.Length == 0) Assert.Equal("", text);
            else Assert.Contains(mentions, text);
        }
    }
}
