/*
 * Checks that the mute state, its stored value and the speaker buttons agree. The M key and the
 * button clicks flip Engine.Audio.Muted, and AssertEveryButtonShows then compares each
 * MuteButton's icon and the pause screen's label with the expected state. Launches that share one
 * prefs backend show that the switch is remembered. Clicks on a speaker must also not count as the
 * touch that starts a level.
 */
using Fusewick.Platform.Input;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>The sound switch: the M key and the speaker buttons, remembered from one launch to the next.</summary>
public class MuteTests
{
    private static List<MuteButton> Buttons(Fusewick.Platform.Simulation.SimulationHost sim)
    {
        var buttons = new List<MuteButton>();
        sim.Engine.FindObjectsByType(buttons);
        return buttons;
    }

    private static void AssertEveryButtonShows(Fusewick.Platform.Simulation.SimulationHost sim, bool muted)
    {
        var buttons = Buttons(sim);
        // The map screen's, the pause screen's and one on each result screen.
        Assert.Equal(5, buttons.Count);
        var off = UiIcons.Get(sim.Engine, UiIcons.Kind.SpeakerOff);
        var on = UiIcons.Get(sim.Engine, UiIcons.Kind.SpeakerOn);
        // Assert.Same compares references, so a button must carry the very sprite UiIcons hands
        // out, not a lookalike.
        Assert.All(buttons, b => Assert.Same(muted ? off : on, b.Icon!.Sprite));
        Assert.Equal(muted ? MuteButton.SoundOffText : MuteButton.SoundOnText, sim.Require("Pause/Pause Window/Panel/Sound/Label").GetComponent<Fusewick.Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void TheMKeyFlipsTheSoundAnywhereAndTheSwitchIsRememberedAtTheNextLaunch()
    {
        // The three launches below share this backend. The first ends muted after three presses
        // (on, off, on), the second starts muted and presses once, and the third must start with
        // sound.
        var prefs = new MemoryPreferenceBackend();
        using (var sim = PauseWorld.Start(prefs))
        {
            Assert.False(sim.Engine.Audio.Muted);
            AssertEveryButtonShows(sim, muted: false);
            sim.Press(Key.M);
            Assert.True(sim.Engine.Audio.Muted);
            AssertEveryButtonShows(sim, muted: true);

            // Under the pause too.
            sim.Press(Key.Escape);
            sim.Press(Key.M);
            Assert.False(sim.Engine.Audio.Muted);
            sim.Press(Key.M);
            Assert.True(sim.Engine.Audio.Muted);
        }

        using (var sim = PauseWorld.Start(prefs))
        {
            Assert.True(sim.Engine.Audio.Muted);
            AssertEveryButtonShows(sim, muted: true);
            sim.Press(Key.M);
        }

        using (var sim = PauseWorld.Start(prefs))
            Assert.False(sim.Engine.Audio.Muted);
    }

    [Theory]
    [InlineData("Pause/Map Buttons/Mute", false)]
    [InlineData("Pause/Pause Window/Panel/Sound", true)]
    public void ASpeakerButtonFlipsTheSoundAndIsNotTheFirstTouchOfPlay(string button, bool paused)
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        if (paused) sim.Press(Key.Escape);

        sim.ClickAt(sim.Image(button));
        Assert.True(sim.Engine.Audio.Muted);
        AssertEveryButtonShows(sim, muted: true);
        sim.ClickAt(sim.Image(button));
        Assert.False(sim.Engine.Audio.Muted);

        // Resumed before the wait, since under a stopped clock a leaked touch might not show.
        if (paused) sim.Press(Key.Escape);
        sim.StepSeconds(2f);
        Assert.False(game.IsGameActive);
        Assert.True(UIContainer.Instance!.TapToPlayText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMapScreensSpeakerGoesOnceThePlayStarts()
    {
        using var sim = PauseWorld.Start();
        // The lookup finds the button before play, so the null after it means the button has gone
        // and not that the path is wrong.
        Assert.NotNull(sim.Find("Pause/Map Buttons/Mute"));
        sim.StartPlaying();
        sim.Step();
        Assert.Null(sim.Find("Pause/Map Buttons/Mute"));
    }
}
