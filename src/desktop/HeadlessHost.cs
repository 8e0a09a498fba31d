using System.Diagnostics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Desktop;

/// <summary>
/// The real game without a window: the shipped content, the real prefs file in the data folder
/// (with its lock), the pilot's finger, and a fixed frame time stepped as fast as the machine
/// allows. For soaks and for tests that kill the process at random moments; every save is
/// announced on standard output (<see cref="SaveReporter"/>).
/// </summary>
public static class HeadlessHost
{
    /// <summary>Game seconds per frame: the game plays as it would at 30 frames a second.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>Exit code when no level can be played at all: there is nothing to wait for.</summary>
    public const int NothingToPlayExitCode = 6;

    public static int Run(CommandLine options)
    {
        using var folder = GameFolder.Open(options.DataDirectory);
        if (folder is null) return 4;
        var dataDir = folder.DataDirectory;
        var log = folder.Log;
        var prefsBackend = folder.Preferences;

        var pilot = new AutoplayPilot { LevelsToPlay = options.Levels };
        var shopper = options.BuyHats ? new AutoplayShopper() : null;
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = folder.ContentRoot,
            PreferenceBackend = new SaveReporter(prefsBackend, Console.Out, writes: !folder.IsSecondCopy),
            Log = log,
            Input = new HeadlessInput(pilot, shopper),
            DataDirectory = dataDir,
            Assemblies = GameAssemblies.All,
            // The local stand-ins: the video overlay, the event log in the data folder, the window as the social network's view.
            Services = e => Fusewick.Platform.Services.ServiceHub.Local(e, dataDir),
        });
        engine.Screen.Width = options.Width;
        engine.Screen.Height = options.Height;
        if (options.AdsMode is { } adsMode) engine.Services.LocalVideo.Mode = adsMode;
        var fallback = LevelFallback.Of(engine);
        // Without a window nobody reads the error screen: a game with nothing to play ends.
        string? nothingToPlay = null;
        engine.Scenes.SceneLoadFailed += failure =>
        {
            if (failure.BuildIndex < 0) nothingToPlay ??= $"{ContentLibrary.DisplayPath(failure.Path)} could not be loaded";
        };
        pilot.Attach(engine);
        log.Info(folder.StartLine(window: false));

        try
        {
            if (options.ScenePath is { } scenePath) engine.Scenes.LoadSceneFile(scenePath);
            else if (engine.Content.BuildList.Count > 0) engine.Scenes.LoadScene(0);
            else
            {
                log.Error("The build list is empty: there is no scene to open.");
                nothingToPlay = "the build list is empty";
            }

            var wall = Stopwatch.StartNew();
            while (!engine.QuitRequested)
            {
                if (fallback.ShowedErrorScreen) nothingToPlay ??= "no level scene of the build can be loaded";
                if (nothingToPlay is not null)
                {
                    log.Error($"[Headless] Nothing can be played ({nothingToPlay}); stopping.");
                    return NothingToPlayExitCode;
                }
                engine.Frame(FrameTime);
                engine.PostRender();
                if (options.QuitAfter is { } limit && wall.Elapsed.TotalSeconds >= limit)
                {
                    log.Info($"Quitting after {limit} s as asked.");
                    break;
                }
            }
            log.Info($"[Headless] {pilot.LevelsWon} levels won in {engine.Time.Time:0} s of game time ({wall.Elapsed.TotalSeconds:0.0} s real){(shopper is null ? "" : $"; {shopper.HatsBought} hats bought")}.");
        }
        finally
        {
            engine.Shutdown();
        }
        return options.QuitAfter is not null && !pilot.Done ? 0 : pilot.ExitCode;
    }
}
