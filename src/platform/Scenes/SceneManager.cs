using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Scenes;

/// <summary>
/// Which scenes are loaded and which one is active. A plain load replaces every loaded scene
/// (except the one holding objects that survive loads) at the end of the frame; additive loads
/// finish over the following frames and report progress.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _operations = new();
    private readonly List<GameObject> _rootScratch = new();
    private (string Path, string Display, Func<BuiltObjects> Build)? _pendingLoad;
    private (string Path, BuiltObjects Built)? _builtAhead;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene(PersistentSceneName, "", -1);
        ActiveScene = new Scene("Untitled", "", -1);
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public int SceneCount => _loaded.Count;
    public Scene GetSceneAt(int index) => _loaded[index];

    public int SceneCountInBuildSettings => _engine.Content.BuildList.Count;

    /// <summary>Raised with the old and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Raised when a plain load could not be put in place (its problems are already logged); the
    /// loaded scenes stay as they were. A handler may ask for another scene at once: that load
    /// is tried in the same end of frame, so nothing plays a frame on the scene left behind.
    /// </summary>
    public event Action<SceneLoadFailure>? SceneLoadFailed;

    /// <summary>True while a plain load waits for the end of the frame.</summary>
    public bool IsLoadPending => _pendingLoad is not null;

    /// <summary>Build index of a content-relative scene path or scene name, or -1.</summary>
    public int BuildIndexOf(string pathOrName)
    {
        var list = _engine.Content.BuildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == pathOrName || System.IO.Path.GetFileNameWithoutExtension(list[i]) == pathOrName) return i;
        return -1;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene || scene == ActiveScene) return;
        var old = ActiveScene;
        ActiveScene = scene;
        RaiseActiveSceneChanged(old, scene);
    }

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public void MarkPersistent(GameObject go)
    {
        if (!EngineObject.IsAlive(go) || go.IsDetached) return;
        _engine.Lifecycle.MoveToScene(go, PersistentScene);
    }

    /// <summary>Replaces the loaded scenes with the build scene at that index, at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        var list = _engine.Content.BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not in the build list ({list.Count} scenes).");
            return;
        }
        QueueBuildScene(list[buildIndex]);
    }

    /// <summary>Replaces the loaded scenes with the build scene of that path or name, at the end of the frame.</summary>
    public void LoadScene(string pathOrName)
    {
        int index = BuildIndexOf(pathOrName);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{pathOrName}' is not in the build list.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>Loads a scene file that need not be in the build list (tools and tests).</summary>
    public void LoadSceneFile(string filePath)
    {
        var full = System.IO.Path.GetFullPath(filePath);
        _pendingLoad = (full, filePath, () => ContentLibrary.ReadJson(full, filePath, Build));
    }

    /// <summary>Loads a scene from JSON text (tests).</summary>
    public void LoadSceneText(string json, string name = "test-scene")
    {
        _pendingLoad = (name, name, () => ContentLibrary.ParseJson(json, name, Build));
    }

    private void QueueBuildScene(string path)
    {
        _pendingLoad = (path, ContentLibrary.DisplayPath(path), () => TakeBuiltAhead(path) ?? _engine.Content.ReadFile(path, Build));
    }

    /// <summary>
    /// Reads and builds the build scene at that index now, on the calling thread, so that its next
    /// plain load only puts the objects in place: a host calls it on a worker while it opens its
    /// window. Nothing else may use the engine until it returns. The objects wait through the
    /// boot scene's load; the load of any other scene drops them. A scene that cannot be built is
    /// left to its load, which reports why.
    /// </summary>
    public void BuildAhead(int buildIndex)
    {
        _builtAhead = null;
        var list = _engine.Content.BuildList;
        if (buildIndex <= 0 || buildIndex >= list.Count) return;
        try
        {
            _builtAhead = (list[buildIndex], _engine.Content.ReadFile(list[buildIndex], Build));
        }
        catch (Exception)
        {
            // Built again by the load itself, which logs every problem.
        }
    }

    private BuiltObjects? TakeBuiltAhead(string path)
    {
        if (_builtAhead is not { } ahead || ahead.Path != path) return null;
        _builtAhead = null;
        return ahead.Built;
    }

    // Any load but the boot scene's (and the scene's own) drops what was built ahead.
    private void DropBuiltAheadUnlessFor(string path)
    {
        if (_builtAhead is not { } ahead || ahead.Path == path) return;
        var list = _engine.Content.BuildList;
        if (list.Count == 0 || path != list[0]) _builtAhead = null;
    }

    private BuiltObjects Build(System.Text.Json.JsonElement json, string file) => SceneBuilder.Build(_engine, _engine.Content, json, file);

    /// <summary>Starts loading a build scene alongside the loaded ones.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var list = _engine.Content.BuildList;
        var op = new SceneLoadOperation(buildIndex >= 0 && buildIndex < list.Count ? list[buildIndex] : $"#{buildIndex}");
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not in the build list ({list.Count} scenes).");
            op.Failed = true;
            op.Complete();
            return op;
        }
        _operations.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string pathOrName)
    {
        int index = BuildIndexOf(pathOrName);
        if (index >= 0) return LoadSceneAsync(index);
        _engine.Log.Error($"Scene '{pathOrName}' is not in the build list.");
        var failed = new SceneLoadOperation(pathOrName) { Failed = true };
        failed.Complete();
        return failed;
    }

    /// <summary>Unloads a loaded scene at the end of the frame.</summary>
    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneLoadOperation(scene.Path) { IsUnload = true, UnloadTarget = scene };
        _operations.Add(op);
        return op;
    }

    /// <summary>End-of-frame work: the pending plain load, then one stage of each additive operation.</summary>
    internal void ProcessEndOfFrame()
    {
        // A failed load may be answered by another (a fallback scene); those are tried at once,
        // a bounded number of times, so a chain of broken scenes cannot loop for ever.
        int attempts = _engine.Content.BuildList.Count + 2;
        while (_pendingLoad is { } load)
        {
            if (attempts-- == 0)
            {
                _pendingLoad = null;
                _engine.Log.Error($"Gave up loading scenes after {_engine.Content.BuildList.Count + 2} failed loads in one frame; the current scene stays.");
                break;
            }
            _pendingLoad = null;
            if (ReplaceWith(load.Path, load.Display, load.Build)) break;
        }
        if (_operations.Count == 0) return;
        for (int i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.IsUnload) FinishUnload(op);
            else StepAdditive(op);
        }
        _operations.RemoveAll(static op => op.IsDone);
    }

    /// <returns>False when the scene could not be built and nothing changed.</returns>
    private bool ReplaceWith(string path, string display, Func<BuiltObjects> build)
    {
        DropBuiltAheadUnlessFor(path);
        BuiltObjects built;
        try
        {
            built = build();
        }
        catch (Exception ex)
        {
            var errors = LogFailure(display, ex);
            var failure = new SceneLoadFailure(path, BuildIndexOfPath(path), errors);
            try { SceneLoadFailed?.Invoke(failure); }
            catch (Exception handlerFault) { _engine.Faults.Report(this, handlerFault); }
            return false;
        }
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        var loaded = Commit(path, built, makeActive: true);
        try { SceneLoaded?.Invoke(loaded); }
        catch (Exception handlerFault) { _engine.Faults.Report(this, handlerFault); }
        return true;
    }

    // Handlers are game code: a throwing one is logged and the scene change stands.
    private void RaiseActiveSceneChanged(Scene old, Scene scene)
    {
        try { ActiveSceneChanged?.Invoke(old, scene); }
        catch (Exception handlerFault) { _engine.Faults.Report(this, handlerFault); }
    }

    private int BuildIndexOfPath(string path)
    {
        var list = _engine.Content.BuildList;
        for (int i = 0; i < list.Count; i++) if (list[i] == path) return i;
        return -1;
    }

    private void StepAdditive(SceneLoadOperation op)
    {
        // Stage 0 -> read and build (progress 0.9), stage 1 -> put into the world (done).
        if (op.Stage == 0)
        {
            DropBuiltAheadUnlessFor(op.Path);
            try
            {
                op.Built = _engine.Content.ReadFile(op.Path, Build);
                op.ReportProgress(0.9f);
                op.Stage = 1;
            }
            catch (Exception ex)
            {
                LogFailure(ContentLibrary.DisplayPath(op.Path), ex);
                op.Failed = true;
                op.Complete();
            }
            return;
        }
        var scene = Commit(op.Path, op.Built!, makeActive: false);
        op.Built = null;
        op.Scene = scene;
        op.Complete();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception handlerFault) { _engine.Faults.Report(this, handlerFault); }
    }

    private void FinishUnload(SceneLoadOperation op)
    {
        var scene = op.UnloadTarget!;
        if (scene.IsLoaded && scene != PersistentScene)
        {
            Unload(scene);
            if (scene == ActiveScene && _loaded.Count > 0) SetActiveScene(_loaded[0]);
        }
        op.Complete();
    }

    private IReadOnlyList<ContentError> LogFailure(string display, Exception ex)
    {
        IReadOnlyList<ContentError> errors;
        if (ex is ContentLoadException content)
        {
            errors = content.Errors;
            foreach (var error in errors) _engine.Log.Error(error.ToString());
        }
        else
        {
            // Not a fault of the file that the loader knows to report (a component's constructor
            // or an asset's OnLoaded threw, say): the whole exception, for whoever has to fix it.
            var cause = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
            errors = [new ContentError(display, null, null, null, $"could not be built ({cause.GetType().Name}: {cause.Message})")];
            _engine.Log.Error($"{display}: could not be built: {ex}");
        }
        _engine.Log.Error($"Scene '{display}' was not loaded ({errors.Count} problem{(errors.Count == 1 ? "" : "s")}).");
        return errors;
    }

    private void Unload(Scene scene)
    {
        _rootScratch.Clear();
        scene.GetRootGameObjects(_rootScratch);
        foreach (var root in _rootScratch) _engine.Lifecycle.DestroyNow(root);
        _rootScratch.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception handlerFault) { _engine.Faults.Report(this, handlerFault); }
    }

    private Scene Commit(string path, BuiltObjects built, bool makeActive)
    {
        var list = _engine.Content.BuildList;
        int buildIndex = -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == path) buildIndex = i;
        var scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(path), path, buildIndex);
        if (built.Ambient is { } ambient) scene.AmbientLight = ambient;
        if (built.Background is { } background) scene.BackgroundColor = background;
        _loaded.Add(scene);
        Scene? old = null;
        if (makeActive)
        {
            old = ActiveScene;
            ActiveScene = scene;
        }
        // Everything is in the scene before anything wakes, so creation callbacks can find each other.
        foreach (var root in built.Roots)
        {
            Lifecycle.SetSceneRecursive(root, scene);
            scene.AddRoot(root);
        }
        foreach (var root in built.Roots) _engine.Lifecycle.Prepare(root);
        foreach (var root in built.Roots) _engine.Lifecycle.RefreshActivation(root);
        if (old is not null && old != scene) RaiseActiveSceneChanged(old, scene);
        return scene;
    }

    /// <summary>Destroys every object of every scene, the persistent one too (the game is closing).</summary>
    internal void UnloadEverything()
    {
        _pendingLoad = null;
        _operations.Clear();
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _rootScratch.Clear();
        PersistentScene.GetRootGameObjects(_rootScratch);
        foreach (var root in _rootScratch) _engine.Lifecycle.DestroyNow(root);
        _rootScratch.Clear();
    }

    /// <summary>How many scenes a search over everything alive visits: the loaded ones, then the persistent one.</summary>
    internal int SearchCount => _loaded.Count + 1;

    /// <summary>The i-th scene of such a search; indexing keeps searches free of allocation.</summary>
    internal Scene SearchScene(int index) => index < _loaded.Count ? _loaded[index] : PersistentScene;
}
