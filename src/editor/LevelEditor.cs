using System.Diagnostics;
using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Rendering;
using ImGuiNET;
using Raylib_cs;

namespace Fusewick.Editor;

/// <summary>What the editor is asked to do when it starts.</summary>
public sealed class EditorOptions
{
    public required string ScenePath { get; init; }
    public int Width { get; init; } = 1600;
    public int Height { get; init; } = 900;
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAt { get; init; } = 1f;
    public float? QuitAfter { get; init; }
    /// <summary>An object to select at once (by id), so a picture can show the inspector and handles.</summary>
    public string? Select { get; init; }
}

/// <summary>
/// The level editor: the scene in an engine opened for editing (game code asleep), the free
/// camera, panels for the tree, the inspector, the palette and the paths, handles in the view,
/// undo and redo by whole-scene snapshots, save, and play in the same window.
/// </summary>
public sealed partial class LevelEditor
{
    private readonly EditorHost _host;
    private readonly EditorOptions _options;
    private readonly string _scenePath;
    private readonly string _display;
    private Engine _engine = null!;
    private ImGuiBridge _gui = null!;
    private GameObject _cameraObject = null!;
    private FreeFlyCamera _flyer = null!;
    private LevelDocument _doc = null!;
    private EditHistory _history => _doc.History;
    private readonly EditorInput _input = new();

    private GameObject? _selected;
    private int _variant;
    private int _selectedPoint = -1;
    private bool _editedThisFrame;
    private string _status = "";
    private PlaySession? _play;
    private bool _quit;
    private readonly HashSet<KeyboardKey> _pressed = new();

    private bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    private LevelEditor(EditorHost host, EditorOptions options)
    {
        _host = host;
        _options = options;
        _scenePath = Path.GetFullPath(options.ScenePath);
        _display = Path.GetFileName(_scenePath);
    }

    /// <summary>Why Dear ImGui's native library could not be loaded, when it could not.</summary>
    public static string? NativeProblem => NativeImGui.Problem;

    public static int Run(EditorHost host, EditorOptions options)
    {
        if (!File.Exists(options.ScenePath))
        {
            host.Log.Error($"There is no scene file {options.ScenePath} to edit.");
            return 2;
        }
        return new LevelEditor(host, options).Loop();
    }

    private ContentLibrary Library => _engine.Content;

    private int Loop()
    {
        _engine = new Engine(new EngineOptions
        {
            ContentRoot = _host.ContentRoot,
            Log = _host.Log,
            Input = _input,
            Assemblies = _host.Assemblies,
            EditMode = true,
        });
        // The editor's own camera lives in the scene that survives loads, so undo and saving never see it.
        _cameraObject = new GameObject("Editor Camera");
        _cameraObject.Tag = Camera.MainCameraTag;
        _cameraObject.AddComponent<Camera>().FarClip = 800f;
        _flyer = _cameraObject.AddComponent<FreeFlyCamera>();
        _engine.Scenes.MarkPersistent(_cameraObject);

        // A scene with faults is reported before any window opens.
        if (!LoadFile()) { _engine.Shutdown(); return 8; }
        _host.OpenWindow(_options.Width, _options.Height, $"Fusewick level editor - {_display}");
        // The window's devices are read only once there is a window.
        _input.Inner = _host.CreateInput();
        _gui = new ImGuiBridge(Path.Combine(_host.ContentRoot, "fonts", "Lato-Regular.ttf"), 17f);
        PlaceCameraAtTheLevelView();
        if (_options.Select is { } id) Select(_doc.FindById(id));

        var wall = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();
        int exit = 0;
        while (!Raylib.WindowShouldClose() && !_quit)
        {
            float dt = (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            // Keys pressed and let go between two frames still count, once (while playing, the game reads them itself).
            _pressed.Clear();
            if (_play is null)
                for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
            Raylib.BeginDrawing();
            if (_play is not null) PlayFrame(dt);
            else EditFrame(dt);
            bool shoot = _options.ScreenshotPath is not null && wall.Elapsed.TotalSeconds >= _options.ScreenshotAt;
            if (shoot) _host.SaveScreenshot(_options.ScreenshotPath!);
            Raylib.EndDrawing();
            if (shoot) { exit = File.Exists(_options.ScreenshotPath) ? 0 : 5; break; }
            if (_options.QuitAfter is { } limit && wall.Elapsed.TotalSeconds >= limit) break;
        }
        Shutdown();
        return exit;
    }

    private void Shutdown()
    {
        _play?.Dispose();
        _engine.Shutdown();
        _gui.Dispose();
        _host.Close();
    }

    private bool LoadFile()
    {
        try
        {
            _doc = LevelDocument.Open(_engine, File.ReadAllText(_scenePath), _display);
            _status = $"Opened {_display}";
            return true;
        }
        catch (ContentLoadException ex)
        {
            foreach (var error in ex.Errors) _host.Log.Error(error.ToString());
            return false;
        }
    }

    private void PlaceCameraAtTheLevelView()
    {
        var sceneCamera = FirstOf<Camera>(c => c.GameObject != _cameraObject);
        if (sceneCamera is not null)
        {
            _cameraObject.Transform.SetPositionAndRotation(sceneCamera.Transform.Position, sceneCamera.Transform.Rotation);
            _cameraObject.GetComponent<Camera>()!.FieldOfView = sceneCamera.FieldOfView;
        }
        else
        {
            _cameraObject.Transform.Position = new Vector3(0, 18, 20);
            _cameraObject.Transform.LookAt(Vector3.Zero);
        }
        _flyer.TakeRotationFromTransform();
    }

    // ---- the two modes of the window ----

    private void EditFrame(float dt)
    {
        _input.Blocked = _gui.WantsKeyboard;
        _engine.Screen.Width = Raylib.GetScreenWidth();
        _engine.Screen.Height = Raylib.GetScreenHeight();
        _engine.Frame(dt);
        DrawSceneWithoutEffects();
        var view = ViewCamera();
        DrawOverlays(view);
        _gui.BeginFrame(dt);
        _editedThisFrame = false;
        DrawPanels();
        if (!_gui.WantsMouse) HandleViewMouse(view);
        HandleShortcuts();
        // An edit becomes one step of undo once nothing is being dragged or typed any more.
        if (_editedThisFrame) _history.MarkPending();
        if (_history.Pending && !ImGui.IsAnyItemActive() && !_dragging) CommitEdit();
        _gui.Render();
    }

    // Blasts and flames are shaped by game code, which sleeps here: left alone they would show as
    // bare white planes over the level, so they are left out of the picture (never out of the file).
    private static readonly HashSet<string> _effectTemplates = ["Explosion", "ExplosionRig", "Fire"];
    private readonly List<Renderer> _hidden = new();

    private void DrawSceneWithoutEffects()
    {
        _hidden.Clear();
        foreach (var root in Roots())
            foreach (var go in LevelDocument.Walk(root))
                if (go.SourceTemplate is { } template && _effectTemplates.Contains(template))
                    foreach (var renderer in All<Renderer>(go))
                        if (renderer.Enabled) _hidden.Add(renderer);
        foreach (var renderer in _hidden) renderer.Enabled = false;
        _host.DrawScene(_engine);
        foreach (var renderer in _hidden) renderer.Enabled = true;
    }

    private void PlayFrame(float dt)
    {
        if (!_play!.Frame(dt))
        {
            _play.Dispose();
            _play = null;
            _status = "Back from playing; the level is as you left it";
            return;
        }
        Raylib.DrawText("Playing - Esc returns to the editor", 12, 12, 18, new Color(255, 220, 160, 230));
    }

    private void StartPlaying()
    {
        _play = _host.StartPlay(_doc.Write(out _), _display, _doc.LevelNumberFor(_variant));
        _status = "Playing";
    }

    // ---- edits, undo and redo ----

    /// <summary>Call after changing the scene in place: the change is kept as one step of undo.</summary>
    private void Edited(Component? changed = null)
    {
        _editedThisFrame = true;
        changed?.NotifyAuthoredChanged();
        if (changed is Spline spline) spline.Refresh();
    }

    private void CommitEdit()
    {
        var problems = _doc.Commit();
        _status = problems.Count == 0 ? "Edited" : $"Edited; {problems[0]}";
    }

    private void Undo() => Restore(_doc.Undo, "Undone");

    private void Redo() => Restore(_doc.Redo, "Redone");

    private void Restore(Func<bool> step, string what)
    {
        var selection = _selected is null ? null : _doc.PlaceOf(_selected);
        if (!step()) return;
        _selected = selection is null ? null : _doc.AtPlace(selection);
        _status = what;
    }

    private void Save()
    {
        var text = _doc.Write(out var problems);
        // Written beside the file and moved over it, so a failed save never leaves half a level.
        var temporary = _scenePath + ".saving";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, _scenePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _status = $"Could not save {_display}: {ex.Message}";
            _host.Log.Error(_status);
            return;
        }
        _doc.History.MarkSaved();
        _status = problems.Count == 0 ? $"Saved {_display}" : $"Saved {_display}, but: {string.Join("; ", problems)}";
        _host.Log.Info(_status);
    }

    private List<GameObject> Roots() => _doc.Roots();

    private T? FirstOf<T>(Func<T, bool>? where = null) where T : Component => _doc.FirstOf(where);

    private static IEnumerable<T> All<T>(GameObject go) where T : Component => LevelDocument.All<T>(go);
}
