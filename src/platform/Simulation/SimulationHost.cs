using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Scenes;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Simulation;

/// <summary>
/// Runs the engine without a window, frame by frame with a fixed frame time and scripted
/// touches. This is how tests play the game:
/// <code>
/// using var sim = SimulationHost.Start();
/// sim.Load("scenes/level01.json");
/// sim.Hold();
/// sim.RunUntil(() => sim.Log.Contains("..."), seconds: 10);
/// </code>
/// </summary>
public sealed class SimulationHost : IDisposable
{
    private SimulationHost(SimulationOptions options)
    {
        FrameTime = options.FrameTime;
        Preferences = options.Preferences ?? new MemoryPreferenceBackend();
        var log = new Log(Log);
        if (options.EchoLog) log.AddSink(new ConsoleLogSink());
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = options.ContentRoot ?? ContentLocator.RequireShipped(),
            PreferenceBackend = Preferences,
            Log = log,
            Input = Input,
            RandomSeed = options.RandomSeed,
            Assemblies = options.Assemblies,
            EditMode = options.EditMode,
            Services = options.Services ?? (static engine => Services.ServiceHub.Local(engine, dataDirectory: null)),
        });
        // The machine's own language must not change what a test reads.
        UI.TextTables.Of(Engine).UseSystemLanguage(options.SystemLanguage);
    }

    public static SimulationHost Start(SimulationOptions? options = null) => new(options ?? new SimulationOptions());

    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public CaptureLogSink Log { get; } = new();
    public IPreferenceBackend Preferences { get; }
    public float FrameTime { get; set; }

    public double GameTime => Engine.Time.Time;
    public int FrameCount => Engine.Time.FrameCount;

    /// <summary>Loads a build scene (by path or name) or any scene file under the content folder, and runs the frame that puts it in place.</summary>
    public Scene Load(string scenePathOrName)
    {
        if (Engine.Scenes.BuildIndexOf(scenePathOrName) >= 0) Engine.Scenes.LoadScene(scenePathOrName);
        else Engine.Scenes.LoadSceneFile(Engine.Content.FullPath(scenePathOrName));
        Step();
        return Engine.Scenes.ActiveScene;
    }

    /// <summary>Loads a scene written inline (a small fixture) and runs the frame that puts it in place.</summary>
    public Scene LoadText(string json, string name = "fixture")
    {
        Engine.Scenes.LoadSceneText(json, name);
        Step();
        return Engine.Scenes.ActiveScene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
            Engine.PostRender();
        }
    }

    /// <summary>Steps whole frames until at least this much unscaled time has passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds (checked before each frame) or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int limit = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Hold() => Input.Hold();
    public void Release() => Input.Release();

    /// <summary>A press for one frame and a release for the next.</summary>
    public void Tap()
    {
        Hold();
        Step();
        Release();
        Step();
    }

    /// <summary>A press at one window point for a frame, and its release (at the same point unless given) the next.</summary>
    public void Click(System.Numerics.Vector2 press, System.Numerics.Vector2? release = null)
    {
        Input.PointerPosition = press;
        Hold();
        Step();
        Input.PointerPosition = release ?? press;
        Release();
        Step();
    }

    /// <summary>A press and release that both fall between two frames (a quick click), then one frame.</summary>
    public void QuickTap()
    {
        Input.QuickTap();
        Step();
    }

    public T? Find<T>() where T : class => Engine.FindFirstObjectByType<T>();
    public GameObject? Find(string nameOrPath) => Engine.FindObject(nameOrPath);

    public GameObject Require(string nameOrPath)
        => Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}'.");

    public void Dispose() => Engine.Shutdown();
}
