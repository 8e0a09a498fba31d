/*
 * Runs the level editor on this program's window and lets it play the edited scene there. Run
 * builds the log and bridge, and RunEditor hands the editor a host of delegates bound to that
 * bridge, so the editor calls back here for its window, input, drawing and screenshots. OpenWindow
 * must come before DrawScene or a played frame, since it creates the renderer both use. Each play
 * session is a GameRun with its own engine and overlays but the bridge's renderer, and it reports
 * through Frame's result when Esc has been pressed.
 */
using System.Runtime.CompilerServices;
using Fusewick.Desktop.Rendering;
using Fusewick.Desktop.Ui;
using Fusewick.Editor;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// Lends the level editor this executable's window, renderer and game loop. Only `--edit`
/// reaches it, and no type here names an editor type outside a method body, so looking over this
/// assembly's types (as the content loader does) never loads the editor.
/// </summary>
internal sealed class EditorBridge
{
    /// <summary>
    /// Null until OpenWindow and again after Close. The bridge owns it; a GameRun only borrows it.
    /// </summary>
    private SceneRenderer? _renderer;

    private EditorBridge(string contentRoot, Log log)
    {
        ContentRoot = contentRoot;
        Log = log;
    }

    public string ContentRoot { get; }
    public IReadOnlyList<System.Reflection.Assembly> Assemblies => GameAssemblies.All;
    public Log Log { get; }

    /// <summary>
    /// Kept out of line so that compiling a caller does not pull in this body, which names editor
    /// types.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(CommandLine options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var contentRoot = ContentLocator.RequireShipped();
        var bridge = new EditorBridge(contentRoot, log);
        try
        {
            return RunEditor(bridge, options);
        }
        catch (DllNotFoundException ex)
        {
            // Dear ImGui's native part is a separate library; say plainly why the editor cannot open.
            bridge.Close();
            // Only the first line of the loader's message is printed, as the rest can be a long
            // list of the paths it tried.
            Console.Error.WriteLine($"The level editor could not load Dear ImGui's native library: {ex.Message.Split('\n')[0]}");
            if (LevelEditor.NativeProblem is { } problem) Console.Error.WriteLine($"It could not be made to fit this machine either: {problem}.");
            return 7;
        }
    }

    private static int RunEditor(EditorBridge bridge, CommandLine options)
    {
        var host = new EditorHost
        {
            ContentRoot = bridge.ContentRoot,
            Assemblies = bridge.Assemblies,
            Log = bridge.Log,
            OpenWindow = bridge.OpenWindow,
            CreateInput = bridge.CreateInput,
            DrawScene = bridge.DrawScene,
            StartPlay = (text, name, level) =>
            {
                var game = new GameRun(bridge, text, name, level);
                return new PlaySession(game.Frame, game.Dispose);
            },
            SaveScreenshot = bridge.SaveScreenshot,
            Close = bridge.Close,
        };
        // A size given on the command line wins over the 1600x900 default.
        return LevelEditor.Run(host, new EditorOptions
        {
            ScenePath = options.EditScene!,
            Width = options.SizeGiven ? options.Width : 1600,
            Height = options.SizeGiven ? options.Height : 900,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAt = options.ScreenshotAt,
            QuitAfter = options.QuitAfter,
            Select = options.Select,
        });
    }

    public void OpenWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        GraphicsSetup.OpenWindow(width, height, title, ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint, Log);
        // Raylib closes the window on Esc by default; clearing the exit key leaves Esc free to end
        // a play session.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        _renderer = new SceneRenderer(Log);
    }

    public IInputSource CreateInput() => new RaylibInput();

    public void DrawScene(Engine engine) => _renderer!.Draw(engine);


    public void SaveScreenshot(string path) => DesktopHost.SaveScreenshot(path, Log);

    public void Close()
    {
        // The renderer goes before the window, while the graphics context its resources may depend
        // on still exists. The null and the readiness check make a second call harmless, or one
        // made before any window opened.
        _renderer?.Dispose();
        _renderer = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>The window's input for a game played from the editor: Esc goes back to the editor instead of reaching the game.</summary>
    private sealed class EscapeBack : IInputSource
    {
        private readonly RaylibInput _window = new();

        public bool EscapePressed { get; private set; }

        public void Poll(InputFrame frame)
        {
            _window.Poll(frame);
            // The |= latches the press, so later polls without Esc cannot clear it before Frame
            // reads it. Nothing resets it; each GameRun starts with a new EscapeBack. Esc is read
            // before it is withheld from the game.
            EscapePressed |= frame.GetKeyHeldOrTapped(Key.Escape);
            frame.Withhold(Key.Escape);
        }
    }

    /// <summary>The game on the edited scene: its own engine, prefs in memory, the window's renderer.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly EditorBridge _bridge;
        private readonly Engine _engine;
        private readonly PostProcess _post = new();
        private readonly UiRenderer _ui;
        private readonly VideoOverlay _video;
        private readonly EscapeBack _input = new();

        public GameRun(EditorBridge bridge, string sceneText, string displayName, int levelNumber)
        {
            _bridge = bridge;
            _engine = new Engine(new EngineOptions
            {
                ContentRoot = bridge.ContentRoot,
                Log = bridge.Log,
                Input = _input,
                Assemblies = GameAssemblies.All,
            });
            // Language and level number are set before LoadSceneText below, so the scene finds
            // both in place as it loads.
            Fusewick.Platform.UI.TextTables.Of(_engine).UseSystemLanguage(SystemLanguage.Detect());
            // The level number decides the path variant the level plays.
            _engine.Prefs.SetInt("LevelNum", levelNumber);
            HALVERY.HC.Fusewick.LevelFallback.Of(_engine);
            _ui = new UiRenderer(bridge.Log, bridge.ContentRoot);
            _video = new VideoOverlay(bridge.ContentRoot, bridge.Log, Fusewick.Platform.UI.TextTables.Of(_engine));
            _engine.Scenes.LoadSceneText(sceneText, displayName);
        }

        public bool Frame(double elapsedSeconds)
        {
            // Read again each frame because the window can be resized during play.
            _engine.Screen.Width = Raylib.GetScreenWidth();
            _engine.Screen.Height = Raylib.GetScreenHeight();
            _engine.Screen.DpiScale = Raylib.GetWindowScaleDPI().X;
            _video.HandleInput(_engine.Services.LocalVideo);
            _engine.Frame(elapsedSeconds);
            // Only the scene is drawn between Begin and End; the UI and then the video go on top
            // afterwards.
            _post.Begin(_engine);
            _bridge._renderer!.Draw(_engine);
            _post.End();
            _ui.Draw(_engine);
            _video.Draw(_engine.Services.LocalVideo);
            _engine.PostRender();
            // An Esc press still lets its frame finish drawing before false is returned.
            return !_input.EscapePressed;
        }

        public void Dispose()
        {
            // The engine stops first, while the objects that draw for it still exist. The bridge's
            // renderer is left alone because the editor goes on using it.
            _engine.Shutdown();
            _video.Dispose();
            _ui.Dispose();
            _post.Dispose();
        }
    }
}
