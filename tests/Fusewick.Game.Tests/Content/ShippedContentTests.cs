/*
 * Starts the shipped content headless and checks that each build scene runs without warnings or
 * errors, and that the boot scene leads on to a level by itself.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Content;

/// <summary>The game as shipped: every scene of the build loads cleanly and the boot scene opens a level.</summary>
public class ShippedContentTests
{
    private static SimulationHost StartShipped()
    {
        // At 30 frames a second, the 30 steps used below amount to one second of play.
        return SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], FrameTime = 1f / 30f });
    }

    public static TheoryData<string> BuildScenes()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.RequireShipped();
        // The build list can be read only through a running engine, so a short-lived host is
        // started just to collect the scene names.
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = root, Assemblies = [typeof(GameManager).Assembly] });
        foreach (var scene in sim.Engine.Content.BuildList) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void EveryBuildSceneLoadsWithoutProblems(string scene)
    {
        using var sim = StartShipped();
        sim.Load(scene);
        sim.Step(30);
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Warning));
    }

    [Fact]
    public void TheGameStartsInTheBootSceneAndOpensTheFirstLevel()
    {
        using var sim = StartShipped();
        Assert.Equal("scenes/boot.json", sim.Engine.Content.BuildList[0]);
        sim.Load(sim.Engine.Content.BuildList[0]);
        // The test loads only the boot scene, so a GameManager appearing within two seconds means
        // the boot scene opened the level itself.
        Assert.True(sim.RunUntil(() => sim.Find<GameManager>() is not null, 2f));
        Assert.Equal(1, sim.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(UIContainer.Instance);
    }
}
