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
    private readonly IEditorHost _host;
    private readonly EditorOptions _options;
    private readonly string _scenePath;
    private readonly string _display;
    private Engine _engine = null!;
    private ImGuiBridge _gui = null!;
    private GameObject _cameraObject = null!;
    private FreeFlyCamera _flyer = null!;
    private readonly EditHistory _history = new();
    private readonly EditorInput _input = new();

    private GameObject? _selected;
    private int _variant;
    private int _selectedPoint = -1;
    private bool _editedThisFrame;
    private string _status = "";
    private IPlaySession? _play;
    private bool _quit;
    private readonly HashSet<KeyboardKey> _pressed = new();

    private bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    private LevelEditor(IEditorHost host, EditorOptions options)
    {
        _host = host;
        _options = options;
        _scenePath = Path.GetFullPath(options.ScenePath);
        _display = Path.GetFileName(_scenePath);
    }

    /// <summary>Why Dear ImGui's native library could not be loaded, when it could not.</summary>
    public static string? NativeProblem => NativeImGui.Problem;

    public static int Run(IEditorHost host, EditorOptions options)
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
        _host.OpenWindow(_options.Width, _options.Height, $"Fusewick level editor - {_display}");
        _input.Inner = _host.CreateInput();
        _engine = new Engine(new EngineOptions
        {
            ContentRoot = _host.ContentRoot,
            Log = _host.Log,
            Input = _input,
            Assemblies = _host.Assemblies,
            EditMode = true,
        });
        _gui = new ImGuiBridge(Path.Combine(_host.ContentRoot, "fonts", "Lato-Regular.ttf"), 17f);
        // The editor's own camera lives in the scene that survives loads, so undo and saving never see it.
        _cameraObject = new GameObject("Editor Camera");
        _cameraObject.Tag = Camera.MainCameraTag;
        _cameraObject.AddComponent<Camera>().FarClip = 800f;
        _flyer = _cameraObject.AddComponent<FreeFlyCamera>();
        _engine.Scenes.MarkPersistent(_cameraObject);

        if (!LoadFile()) { Shutdown(); return 3; }
        PlaceCameraAtTheLevelView();
        if (_options.Select is { } id) Select(FindById(id));
        _history.Reset(WriteScene(out _));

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
            var text = File.ReadAllText(_scenePath);
            // Built once first so that every fault of the file is shown before anything is replaced.
            Library.BuildText(text, _display);
            _engine.Scenes.LoadSceneText(text, _display);
            _engine.Frame(0);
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
        _host.DrawScene(_engine);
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
        var text = WriteScene(out _);
        int count = Variants()?.Objects.Length ?? 1;
        _play = _host.StartPlay(text, _display, PlayVariant.LevelNumberFor(_variant, count, Library.BuildList.Count));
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
        var text = WriteScene(out var problems);
        _history.Commit(text);
        _status = problems.Count == 0 ? "Edited" : $"Edited; {problems[0]}";
    }

    private void Undo()
    {
        if (_history.Undo() is { } text) Restore(text, "Undone");
    }

    private void Redo()
    {
        if (_history.Redo() is { } text) Restore(text, "Redone");
    }

    private void Restore(string text, string what)
    {
        var selection = _selected is null ? null : PlaceOf(_selected);
        _engine.Scenes.LoadSceneText(text, _display);
        _engine.Frame(0);
        _selected = selection is null ? null : AtPlace(selection);
        _status = what;
    }

    private void Save()
    {
        var text = WriteScene(out var problems);
        File.WriteAllText(_scenePath, text);
        _history.MarkSaved();
        _status = problems.Count == 0 ? $"Saved {_display}" : $"Saved {_display}, but: {string.Join("; ", problems)}";
        _host.Log.Info(_status);
    }

    private string WriteScene(out IReadOnlyList<string> problems)
    {
        var scene = _engine.Scenes.ActiveScene;
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        return SceneWriter.Write(Library, roots, scene.AmbientLight, scene.BackgroundColor, out problems);
    }

    // ---- finding things in the edited scene ----

    private List<GameObject> Roots()
    {
        var roots = new List<GameObject>();
        _engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots;
    }

    private T? FirstOf<T>(Func<T, bool>? where = null) where T : Component
    {
        foreach (var root in Roots())
            foreach (var found in All<T>(root))
                if (where is null || where(found)) return found;
        return null;
    }

    private static IEnumerable<T> All<T>(GameObject go) where T : Component
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is T match) yield return match;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var inner in All<T>(go.Transform.GetChild(i).GameObject)) yield return inner;
    }

    private GameObject? FindById(string id)
    {
        foreach (var root in Roots())
            if (FindById(root, id) is { } found) return found;
        return null;
    }

    private static GameObject? FindById(GameObject go, string id)
    {
        if (!go.IsTemplatePart && go.AuthoredId == id) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (FindById(go.Transform.GetChild(i).GameObject, id) is { } found) return found;
        return null;
    }

    // Where an object sits (root index, then child indices), to find it again after a reload.
    private List<int> PlaceOf(GameObject go)
    {
        var place = new List<int>();
        for (var t = go.Transform; t is not null; t = t.Parent)
            place.Insert(0, t.Parent is null ? Roots().IndexOf(t.GameObject) : t.GetSiblingIndex());
        return place;
    }

    private GameObject? AtPlace(List<int> place)
    {
        var roots = Roots();
        if (place.Count == 0 || place[0] < 0 || place[0] >= roots.Count) return null;
        var t = roots[place[0]].Transform;
        for (int i = 1; i < place.Count; i++)
        {
            if (place[i] < 0 || place[i] >= t.ChildCount) return null;
            t = t.GetChild(place[i]);
        }
        return t.GameObject;
    }

    /// <summary>The object a click or the tree selects: a part of a template copy selects the copy.</summary>
    private static GameObject EntryOf(GameObject go)
    {
        var t = go.Transform;
        while (t.GameObject.IsTemplatePart && t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
