using System.Diagnostics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Storage;
using Fusewick.Desktop.Audio;
using Fusewick.Desktop.Rendering;
using Fusewick.Desktop.Ui;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>The window, the frame loop and the drawing of one run of the game.</summary>
public static class DesktopHost
{
    public const string LogFileName = "fusewick.log";
    public const string SecondLogFileName = "fusewick-second-copy.log";
    private const string WindowTitle = "Fusewick";
    private const int MinWindowSize = 240;

    public static int Run(CommandLine options)
    {
        using var folder = GameFolder.Open(options.DataDirectory);
        if (folder is null) return 4;
        var dataDir = folder.DataDirectory;
        var log = folder.Log;
        var prefsBackend = folder.Preferences;

        // --autoplay: the pilot's finger instead of the player's; --levels N: quit after N wins.
        var pilot = options.Autoplay ? new HALVERY.HC.Fusewick.AutoplayPilot { LevelsToPlay = options.Levels } : null;
        IInputSource input = pilot is null ? new RaylibInput() : new HALVERY.HC.Fusewick.AutoplayInput(new RaylibInput(), pilot);
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = folder.ContentRoot,
            PreferenceBackend = prefsBackend,
            Log = log,
            Input = input,
            DataDirectory = dataDir,
            Assemblies = GameAssemblies.All,
            // The local stand-ins: the video overlay, the event log in the data folder, the window as the social network's view.
            Services = e => Fusewick.Platform.Services.ServiceHub.Local(e, dataDir),
        });
        log.Info(folder.StartLine(window: true));
        Fusewick.Platform.UI.TextTables.Of(engine).UseSystemLanguage(SystemLanguage.Detect());
        if (folder.ProblemNotice(Fusewick.Platform.UI.TextTables.Of(engine)) is { } problem) FolderNotice.Show(engine, problem);
        pilot?.Attach(engine);
        // A broken level (or boot) scene gives way to another level, or to the error screen.
        HALVERY.HC.Fusewick.LevelFallback.Of(engine);
        using var closeSignals = CloseSignals.Listen(engine);

        // The first level is read and built on a worker while the window opens (which has to be on
        // this thread); its load then only puts it in place. Nothing else uses the engine meanwhile.
        var buildAhead = options.ScenePath is null && engine.Content.BuildList.Count > 1
            ? Task.Run(() => engine.Scenes.BuildAhead(HALVERY.HC.Fusewick.FirstSceneLoader.FirstLevelBuildIndex(engine)))
            : Task.CompletedTask;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Measuring draws as fast as it can; playing keeps to the screen's refresh.
        var meter = options.MeasurePath is { } measurePath ? new FrameMeter(measurePath) : null;
        GraphicsSetup.KeepFreedNativeMemory(log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (meter is null ? ConfigFlags.VSyncHint : 0) | DisplayScale.WindowFlags;
        // The window opens where the player left it, unless a size was asked for.
        var placement = options.SizeGiven ? null : WindowPlacement.Load(dataDir, log);
        int askedWidth = placement?.Width ?? options.Width, askedHeight = placement?.Height ?? options.Height;
        // A window far beyond any screen takes the window system down; it opens at most this big, then fits the screen.
        var icons = AppIcon.PaintAll();
        GraphicsSetup.OpenWindow(Math.Min(askedWidth, WindowPlacement.MaxSide), Math.Min(askedHeight, WindowPlacement.MaxSide), WindowTitle, flags, log);
        FitToScreen(askedWidth, askedHeight, log);
        AppIcon.Apply(icons);
        buildAhead.Wait();
        // A first launch on a high-density screen opens at the screen's scale; --size and a saved placement are in real pixels.
        if (placement is null && !options.SizeGiven) DisplayScale.FitToMonitor(options.Width, options.Height);
        Raylib.SetWindowMinSize(MinWindowSize, MinWindowSize);
        QuickClicks.Enable(WindowTitle, MinWindowSize, MinWindowSize, log);
        if (placement is { HasPosition: true }) Raylib.SetWindowPosition(placement.X, placement.Y);
        // Full screen is a setting; before it was ever set, the window opens as it was left.
        var settings = new Fusewick.Platform.Settings.PlayerSettings(engine);
        if (!settings.HasFullscreen) settings.Fullscreen = placement is { Fullscreen: true };
        if (meter is not null) Raylib.SetTargetFPS(0);
        var windowSettings = new WindowSettings(measuring: meter is not null);
        windowSettings.Apply(settings);
        Raylib.SetExitKey(KeyboardKey.Null);

        int exitCode = 0;
        var renderer = new SceneRenderer(log);
        var postProcess = new PostProcess();
        var ui = new UiRenderer(log, engine.Content.Root);
        var video = new VideoOverlay(engine.Content.Root, log, Fusewick.Platform.UI.TextTables.Of(engine));
        var audio = DesktopAudio.Start(engine);
        if (meter is not null) meter.Sound = audio is not null;
        if (options.AdsMode is { } adsMode) engine.Services.LocalVideo.Mode = adsMode;
        try
        {
            if (options.ScenePath is { } scenePath) engine.Scenes.LoadSceneFile(scenePath);
            else if (engine.Content.BuildList.Count > 0) engine.Scenes.LoadScene(0);
            else log.Error("The build list is empty: there is no scene to open.");

            exitCode = Loop(engine, renderer, postProcess, ui, video, windowSettings, options, log, meter);
            meter?.Write(log);
            if (pilot is not null && exitCode == 0 && options.ScreenshotPath is null) exitCode = pilot.ExitCode;
        }
        finally
        {
            // A folder that cannot be used has been reported once; no second complaint on the way out.
            if (folder.Problem is null) SavePlacement(dataDir, log);
            engine.Shutdown();
            video.Dispose();
            ui.Dispose();
            postProcess.Dispose();
            renderer.Dispose();
            audio?.Dispose();
            QuickClicks.Disable();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static int Loop(Engine engine, SceneRenderer renderer, PostProcess postProcess, UiRenderer ui, VideoOverlay video, WindowSettings windowSettings, CommandLine options, Log log, FrameMeter? meter)
    {
        var settings = new Fusewick.Platform.Settings.PlayerSettings(engine);
        var wall = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        bool first = true;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            double elapsed = first ? 0 : frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            first = false;

            engine.Screen.Width = Raylib.GetScreenWidth();
            engine.Screen.Height = Raylib.GetScreenHeight();
            engine.Screen.DpiScale = Raylib.GetWindowScaleDPI().X;
            // A minimised window hides the game from the player, as a phone's home button would.
            engine.Services.LocalSocial.SetGameVisible(!Raylib.IsWindowMinimized());
            // The video takes its own clicks (quick ones too), so none of them surfaces in the game later.
            video.HandleInput(engine.Services.LocalVideo);
            meter?.BeforeFrame();
            engine.Frame(elapsed);
            HandleWindowKeys(engine.Input, settings);
            windowSettings.Apply(settings);
            meter?.AfterSimulation();

            Raylib.BeginDrawing();
            postProcess.Begin(engine);
            renderer.Draw(engine);
            postProcess.End();
            ui.Draw(engine);
            video.Draw(engine.Services.LocalVideo);
            // Real seconds of play (each frame clamped as the clock clamps it): a screen that holds the clock still gets its picture.
            bool shoot = options.ScreenshotPath is not null && engine.Time.UnscaledTime >= options.ScreenshotAt;
            if (shoot) SaveScreenshot(options.ScreenshotPath!, log);
            Raylib.EndDrawing();
            engine.PostRender();
            meter?.AfterDraw(engine);

            if (shoot) return File.Exists(options.ScreenshotPath) ? 0 : 5;
            if (options.QuitAfter is { } limit && wall.Elapsed.TotalSeconds >= limit)
            {
                log.Info($"Quitting after {limit} s as asked.");
                break;
            }
        }
        return 0;
    }

    private static void SavePlacement(string dataDir, Log log)
    {
        if (!Raylib.IsWindowReady()) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var position = Raylib.GetWindowPosition();
        var placement = WindowPlacement.Load(dataDir, log) ?? new WindowPlacement();
        placement.Fullscreen = full;
        if (!full)
        {
            placement.X = (int)position.X;
            placement.Y = (int)position.Y;
            placement.Width = Raylib.GetScreenWidth();
            placement.Height = Raylib.GetScreenHeight();
        }
        if (placement.Width >= 160 && placement.Height >= 160) placement.Save(dataDir, log);
    }

    /// <summary>Shrinks a window asked for larger than the screen to the largest of its shape that fits.</summary>
    private static void FitToScreen(int width, int height, Log log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowPlacement.FitInside(width, height, screenWidth, screenHeight);
        if (w == width && h == height) return;
        log.Info($"A {width}x{height} window does not fit the {screenWidth}x{screenHeight} screen; it opens at {w}x{h}.");
        Raylib.SetWindowSize(w, h);
    }

    /// <summary>F11 or Alt+Enter switches between a window and the whole screen (the same setting as the settings screen's).</summary>
    private static void HandleWindowKeys(InputState input, Fusewick.Platform.Settings.PlayerSettings settings)
    {
        // The frame's snapshot keeps even a quick Alt+Enter; while a video holds the game's input off, the window's keys still work.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool wanted = WindowKeys.WantsFullscreenToggle(input) || (input.Suppressed && (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))));
        if (wanted) settings.Fullscreen = !settings.Fullscreen;
    }

    internal static void SaveScreenshot(string path, Log log)
    {
        // Flush what is batched so the read-back sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, full)) log.Info($"Screenshot saved to {full}");
            else log.Error($"Could not save the screenshot to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The folder was checked at start; it can still go away during play.
            log.Error($"Could not save the screenshot to {full}: {ex.Message}");
        }
        Raylib.UnloadImage(image);
    }

    internal static FileLogSink? OpenLogFile(string dataDir, string fileName, Log log)
    {
        var path = Path.Combine(dataDir, fileName);
        try
        {
            // Keep one previous run's log for bug reports; start this run's afresh.
            // A rename moves a link or a pipe planted here as itself; the new file is opened without following one.
            if (SafeFile.KindOf(path) != FileKind.Missing) File.Move(path, path + ".1", overwrite: true);
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not open the log file {path}: {ex.Message}");
            return null;
        }
    }
}
