using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Flow;

/// <summary>Simulations on the flow fixtures: a boot scene and five small level scenes (or one).</summary>
internal static class FlowWorld
{
    public static SimulationHost Start(string fixture = "flow", float frameTime = 0.25f, IPreferenceBackend? prefs = null, int? level = null)
    {
        var backend = prefs ?? new MemoryPreferenceBackend();
        if (level is { } n)
        {
            var data = backend.Load();
            data.SetInt("LevelNum", n);
            backend.TrySave(data, out _);
        }
        return SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture),
            FrameTime = frameTime,
            Preferences = backend,
            Assemblies = [typeof(GameManager).Assembly],
        });
    }

    /// <summary>Boots as the game does and runs until the level scene is in place.</summary>
    public static GameManager Boot(this SimulationHost sim)
    {
        sim.Load("scenes/boot.json");
        Assert.True(sim.RunUntil(() => sim.Find<GameManager>() is not null, 2f), "no level scene opened");
        return sim.Find<GameManager>()!;
    }

    public static GameManager Level(this SimulationHost sim, int buildIndex = 1)
    {
        sim.Engine.Scenes.LoadScene(buildIndex);
        sim.Step();
        return sim.Find<GameManager>()!;
    }
}
