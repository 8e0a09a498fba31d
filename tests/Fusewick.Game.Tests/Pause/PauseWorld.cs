using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>The shipped levels with their screen layer, pause and hint, as the player gets them.</summary>
internal static class PauseWorld
{
    public const float FrameTime = 1f / 30f;

    /// <summary>A run of the game on the shipped content; keep <paramref name="prefs"/> to launch again.</summary>
    public static SimulationHost Start(IPreferenceBackend? prefs = null, int level = 1)
    {
        var backend = prefs ?? new MemoryPreferenceBackend();
        var data = backend.Load();
        data.SetInt("LevelNum", level);
        backend.TrySave(data, out _);
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = ContentLocator.RequireShipped(),
            FrameTime = FrameTime,
            Preferences = backend,
            Assemblies = [typeof(GameManager).Assembly],
        });
        // Booted as the game is, so the boot loader's window callbacks are in place too.
        sim.Load("scenes/boot.json");
        Assert.True(sim.RunUntil(() => sim.Find<GameManager>() is not null, 2f), "no level scene opened");
        sim.Step();
        return sim;
    }

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public static void Press(this SimulationHost sim, Key key)
    {
        sim.Input.SetKey(key, true);
        sim.Step();
        sim.Input.SetKey(key, false);
        sim.Step();
    }

    /// <summary>The first touch of play (away from every button), then the map fade until the runner may move.</summary>
    public static GameManager StartPlaying(this SimulationHost sim)
    {
        var game = sim.Find<GameManager>()!;
        sim.Input.PointerPosition = OpenSpot(sim);
        sim.Tap();
        Assert.True(sim.RunUntil(() => game.IsGameActive, 5f), "play did not start");
        return game;
    }

    /// <summary>A window point where no screen element catches the pointer.</summary>
    public static Vector2 OpenSpot(SimulationHost sim)
    {
        var ui = UiSystem.Of(sim.Engine);
        var screen = sim.Engine.Screen;
        for (float y = 0.9f; y > 0.1f; y -= 0.05f)
        {
            var point = new Vector2(screen.Width * 0.5f, screen.Height * y);
            if (!ui.HitTest(point, out _, out _)) return point;
        }
        throw new InvalidOperationException("every point of the screen is covered");
    }

    public static Image Image(this SimulationHost sim, string path) => sim.Require(path).GetComponent<Image>()!;

    public static PauseOverlay Pause(this SimulationHost sim) => sim.Find<PauseOverlay>()!;
}
