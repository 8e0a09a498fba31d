using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Services;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Screens;

/// <summary>
/// Simulations on the screens fixture: two small level scenes that place the shipped screen
/// layer (LevelUi), and a scene of hand-made screens. The shipped template and sprites are copied
/// in beside the fixture once per run, so the flows play exactly what ships.
/// </summary>
internal static class ScreensWorld
{
    private static readonly Lazy<string> ContentRoot = new(MakeContent);

    public static SimulationHost Start(float frameTime = 0.125f, int level = 1, int coins = 0,
        RewardedVideoMode video = RewardedVideoMode.AlwaysReady, IPreferenceBackend? prefs = null)
    {
        var backend = prefs ?? new MemoryPreferenceBackend();
        var data = backend.Load();
        data.SetInt("LevelNum", level);
        data.SetInt("CurrentMoney", coins);
        backend.TrySave(data, out _);
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = ContentRoot.Value,
            FrameTime = frameTime,
            Preferences = backend,
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.Engine.Services.LocalVideo.Mode = video;
        return sim;
    }

    /// <summary>Opens a level scene of the build (1 or 2) and returns its controller.</summary>
    public static GameManager Level(this SimulationHost sim, int buildIndex = 1)
    {
        sim.Engine.Scenes.LoadScene(buildIndex);
        sim.Step();
        return sim.Find<GameManager>()!;
    }

    /// <summary>The first touch and the map transition, until the runner may move.</summary>
    public static void StartPlaying(this SimulationHost sim, GameManager game)
    {
        sim.Tap();
        Assert.True(sim.RunUntil(() => game.IsGameActive, 3f), "the game never became active");
    }

    public static CompleteWindow Window(this SimulationHost sim, string name) => sim.Require(name).GetComponent<CompleteWindow>()!;

    public static Label Label(this SimulationHost sim, string name) => sim.Require(name).GetComponent<Label>()!;

    /// <summary>Presses and releases the pointer on the middle of a button, as a player would.</summary>
    public static void Click(this SimulationHost sim, string buttonName)
    {
        var button = sim.Find(buttonName);
        Assert.True(button is not null, $"'{buttonName}' is not on screen");
        var rect = button!.GetComponent<UiRect>()!;
        Assert.True(rect.LaidOutFrame >= sim.FrameCount - 1, $"'{buttonName}' was not laid out on an open canvas");
        sim.Click(rect.ScreenRect.Center);
    }

    /// <summary>Steps until the local video is over, one way or the other.</summary>
    public static void FinishVideo(this SimulationHost sim)
    {
        var video = sim.Engine.Services.LocalVideo;
        Assert.True(video.IsShowing, "no video is showing");
        Assert.True(sim.RunUntil(() => !video.IsShowing, video.Duration + 1f), "the video never ended");
        sim.Step(); // the outcome reaches the listeners in the frame it ends; let its scene load land
    }

    public static int Prefs(this SimulationHost sim, string key) => sim.Engine.Prefs.GetInt(key, -1);

    private static string MakeContent()
    {
        string shipped = ContentLocator.RequireShipped();
        string fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "screens");
        string root = Path.Combine(Path.GetTempPath(), $"fusewick-screens-{Environment.ProcessId}");
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        CopyTree(fixture, root);
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.Copy(Path.Combine(shipped, "templates", "LevelUi.json"), Path.Combine(root, "templates", "LevelUi.json"));
        // The sprites the screens draw; assets load by name on first use, so copying all is harmless.
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        foreach (var asset in Directory.GetFiles(Path.Combine(shipped, "assets"), "*.json"))
            File.Copy(asset, Path.Combine(root, "assets", Path.GetFileName(asset)));
        return root;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
