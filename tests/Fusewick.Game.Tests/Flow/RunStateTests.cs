using Fusewick.Game.Tests.Pause;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Flow;

/// <summary>Each engine is its own run of the game: the scene singletons and the ads-started flag belong to it.</summary>
public class RunStateTests
{
    [Fact]
    public void TwoRunsSideBySideKeepTheirOwnLevelTheirOwnAdsFlagAndTheirOwnRayCount()
    {
        using var playing = PauseWorld.Start();
        var game = playing.Find<GameManager>()!;
        playing.StepSeconds(1f);
        Assert.True(FirstSceneLoader.AdsInitialized);
        Assert.Same(game, GameManager.Instance);
        long rays = FieldOfView.RaysCast;
        Assert.True(rays > 0);

        using var fresh = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        fresh.LoadText("""{ "objects": [ { "id": "empty", "name": "Empty" } ] }""");
        Assert.False(FirstSceneLoader.AdsInitialized);
        Assert.Null(GameManager.Instance);
        Assert.Null(UIContainer.Instance);
        Assert.Equal(0, FieldOfView.RaysCast);

        // Stepping the first again makes it the current run, with everything it had.
        playing.Step();
        Assert.True(FirstSceneLoader.AdsInitialized);
        Assert.Same(game, GameManager.Instance);
        Assert.True(FieldOfView.RaysCast >= rays);
        Assert.Equal(1, playing.Engine.Services.LocalVideo.InitializeCount);
        Assert.Equal(0, fresh.Engine.Services.LocalVideo.InitializeCount);
    }
}
