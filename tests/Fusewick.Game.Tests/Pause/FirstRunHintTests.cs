/*
 * Pins down when the first-run hint is on screen and what sends it away. The tests start a level
 * through PauseWorld, with an in-memory prefs backend where the outcome depends on an earlier win.
 * The win is remembered under FirstRunHint.FirstWinKey, so a backend passed to a second start
 * plays the part of the next launch. Other tests cover the ways to dismiss the hint: the close
 * cross, which must not begin play, and a hold on the card, which must.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>The first-run hint: level 1 only, until level 1 has been won once.</summary>
public class FirstRunHintTests
{
    private static FirstRunHint Hint(SimulationHost sim) => sim.Find<FirstRunHint>()!;

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(7, false, false)]
    public void TheHintShowsOnLevelOneOnlyUntilTheFirstWin(int level, bool wonBefore, bool shown)
    {
        // Left empty when wonBefore is false, which stands for a player who has not won yet.
        var prefs = new MemoryPreferenceBackend();
        if (wonBefore)
        {
            var data = prefs.Load();
            data.SetInt(FirstRunHint.FirstWinKey, 1);
            prefs.TrySave(data, out _);
        }
        using var sim = PauseWorld.Start(prefs, level);
        sim.Step(5);
        Assert.Equal(shown, Hint(sim).IsShown);
        if (shown) Assert.Equal("Hold to move, release to hide", sim.Require("First Run Hint/Card/Text").GetComponent<Fusewick.Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void TheFirstTouchOfPlayPutsTheHintAway()
    {
        using var sim = PauseWorld.Start();
        var hint = Hint(sim);
        Assert.True(hint.IsShown);
        sim.StartPlaying();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void ATapOnTheCrossPutsTheHintAwayWithoutStartingPlay()
    {
        using var sim = PauseWorld.Start();
        var hint = Hint(sim);
        var game = sim.Find<GameManager>()!;
        // The click must be used up by the cross; the two seconds that follow give a leaked touch
        // time to start play.
        sim.ClickAt(sim.Image("First Run Hint/Card/Close"));
        Assert.False(hint.IsShown);
        sim.StepSeconds(2f);
        Assert.False(game.IsGameActive);
    }

    [Fact]
    public void AHoldOnTheCardStartsTheLevelLikeAHoldAnywhereAndTheCardGoes()
    {
        using var sim = PauseWorld.Start();
        var hint = Hint(sim);
        var game = sim.Find<GameManager>()!;
        var runner = sim.Find<ActorController>()!;
        var card = sim.Image("First Run Hint/Card");
        sim.Step();
        // The pointer gets a frame over the card before it goes down, so the hold begins on the
        // card itself.
        sim.Input.PointerPosition = card.ScreenRect.Center;
        sim.Step();

        sim.Hold();
        Assert.True(sim.RunUntil(() => game.IsGameActive, 5f), "a hold on the card did not start the level");
        Assert.False(hint.IsShown);
        sim.StepSeconds(0.5f);

        // The same unbroken hold has to both start the level and move the runner, with no second
        // press.
        Assert.True(runner.IsMoving, "the runner does not walk while the card's hold goes on");
    }

    [Fact]
    public void AfterTheFirstWinTheHintNeverShowsAgainEvenOnLevelOne()
    {
        var prefs = new MemoryPreferenceBackend();
        using (var sim = PauseWorld.Start(prefs))
        {
            sim.StartPlaying();
            // Dying and trying again keeps the hint: only a win ends it.
            sim.Find<GameManager>()!.ReloadLevel();
            sim.Step(2);
            Assert.True(Hint(sim).IsShown);

            var game = sim.StartPlaying();
            // The win is declared directly instead of walking the path.
            game.LevelComplete();
            Assert.True(sim.RunUntil(() => UIContainer.Instance!.WinCanvas!.IsShown, 5f));
            sim.Step();
            Assert.Equal(1, sim.Engine.Prefs.GetInt(FirstRunHint.FirstWinKey));
        }

        // Closed on the win screen, before the reward moved the level on: still level 1, no hint.
        using (var sim = PauseWorld.Start(prefs, level: 1))
        {
            sim.Step(5);
            Assert.False(Hint(sim).IsShown);
        }
    }
}
