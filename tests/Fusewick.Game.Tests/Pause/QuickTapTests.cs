using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>Presses that come and go between two frames, through the input source, on the shipped level.</summary>
public class QuickTapTests
{
    [Fact]
    public void AQuickTapIsTheFirstTouchOfPlay()
    {
        using var sim = PauseWorld.Start(level: 2);
        var game = sim.Find<GameManager>()!;
        sim.Input.PointerPosition = PauseWorld.OpenSpot(sim);
        sim.Step();

        sim.QuickTap();

        Assert.True(sim.RunUntil(() => game.IsGameActive, 5f), "a quick tap did not start the level");
    }

    [Fact]
    public void TheRunnerTakesAQuickTapAsAShortWalkAndStopsAgain()
    {
        using var sim = PauseWorld.Start(level: 2);
        sim.StartPlaying();
        var walker = sim.Find<ActorController>()!.GetComponent<SplineWalker>()!;
        sim.Step(3);
        float before = walker.NormalizedPosition;

        sim.QuickTap();
        float during = walker.NormalizedPosition;
        sim.Step(3);

        Assert.True(during > before, "the runner did not take the tap as a step");
        Assert.Equal(during, walker.NormalizedPosition); // and stood still again once it was over
        Assert.False(sim.Find<ActorController>()!.IsMoving);
    }
}
