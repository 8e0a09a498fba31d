using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Scenes;
using Fusewick.Platform.Storage;
using Fusewick.Platform.Timing;

namespace Fusewick.Platform.Core;

/// <summary>
/// The engine: the loaded scenes and everything in them, and the frame loop that steps them.
/// A host (the desktop window or a test) calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    private readonly IInputSource? _inputSource;
    private readonly InputFrame _inputScratch = new();
    private readonly List<IEngineSystem> _systems = new();

    /// <summary>
    /// Counts transforms of this engine that started moving (went from worked out to waiting); when
    /// it has not changed, no transform's version has, so a cache of every version can skip its check.
    /// </summary>
    internal int TransformMoves;

    /// <summary>
    /// Changes whenever a search of the loaded scenes could start finding something it did not: an
    /// object made active, a component added, a tree moved. A search that found nothing need not be
    /// repeated until it changes.
    /// </summary>
    public int SearchVersion { get; internal set; }
    private double _fixedAccumulator;
    private static readonly AsyncLocal<Engine?> _current = new();
    private static int _localCount;
    private object?[] _locals = new object?[16];

    public Engine(EngineOptions options)
    {
        Current = this;
        Log = options.Log ?? new Log();
        Faults = new FaultLog(Log);
        _inputSource = options.Input;
        Random = new GameRandom(options.RandomSeed);
        Prefs = new PreferenceStore(options.PreferenceBackend ?? new MemoryPreferenceBackend(), Log);
        EditMode = options.EditMode;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        var assemblies = new List<System.Reflection.Assembly> { typeof(Engine).Assembly };
        assemblies.AddRange(options.Assemblies);
        Content = new ContentLibrary(this, options.ContentRoot, assemblies, Log);
        Scenes = new SceneManager(this);
        // The host chooses the outside services; the local stand-ins when it says nothing.
        Services = options.Services?.Invoke(this) ?? Fusewick.Platform.Services.ServiceHub.Local(this, options.DataDirectory);
        Audio = new Audio.AudioSystem(this);
        StartModules(options.Assemblies);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.Assembly, Type[]> _moduleTypes = new();

    private void StartModules(IReadOnlyList<System.Reflection.Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            var types = _moduleTypes.GetOrAdd(assembly, static a => Array.FindAll(a.GetTypes(), t => typeof(IEngineModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null));
            foreach (var type in types) ((IEngineModule)Activator.CreateInstance(type)!).Start(this);
        }
    }

    /// <summary>
    /// The engine most recently made or stepped by this thread (or async flow); lets code without
    /// an object at hand reach it. Each engine is a run of its own, so engines on other threads
    /// (tests side by side) never meet.
    /// </summary>
    public static Engine? Current
    {
        get => _current.Value;
        private set
        {
            // Writing an async-local value allocates; a frame of the engine already current writes nothing.
            if (!ReferenceEquals(_current.Value, value)) _current.Value = value;
        }
    }

    internal static int NextLocalIndex() => Interlocked.Increment(ref _localCount) - 1;

    internal EngineLocalSlot<T> LocalSlot<T>(int index, Func<T>? initial)
    {
        if (index >= _locals.Length) Array.Resize(ref _locals, Math.Max(index + 1, _locals.Length * 2));
        if (_locals[index] is EngineLocalSlot<T> slot) return slot;
        slot = new EngineLocalSlot<T>(initial is null ? default! : initial());
        _locals[index] = slot;
        return slot;
    }

    public Log Log { get; }

    /// <summary>Opened for editing: only components that run in edit mode are called back.</summary>
    public bool EditMode { get; }

    /// <summary>Where exceptions from game code are logged, once per fault.</summary>
    public FaultLog Faults { get; }
    public PreferenceStore Prefs { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ScreenInfo Screen { get; } = new();
    public Rendering.RenderRegistry Rendering { get; } = new();
    public ContentLibrary Content { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Lifecycle Lifecycle { get; }
    public Services.ServiceHub Services { get; }
    public Audio.AudioSystem Audio { get; }

    /// <summary>Set by the host when the player or the system asks to close.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems) if (system is T match) return match;
        return null;
    }

    /// <summary>One frame of the game, everything but drawing, in the fixed order of the frame.</summary>
    public void Frame(double realElapsedSeconds)
    {
        Current = this;
        // A faulty input source must not take the frame down; the frame runs on last frame's input.
        try { Input.Advance(_inputSource, _inputScratch); }
        catch (Exception ex) { Faults.Report(_inputSource, ex); }
        Time.BeginFrame(realElapsedSeconds);
        RunFixedSteps();
        Lifecycle.RunStarts();
        CallEach(Lifecycle.Updates, static b => b.Update());
        Routines.Resume();
        CallEach(Lifecycle.LateUpdates, static b => b.LateUpdate());
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].LateFrame(); }
            catch (Exception ex) { Faults.Report(_systems[i], ex); }
        }
        EndOfFrame();
    }

    /// <summary>Called by the host after the camera has drawn the frame.</summary>
    public void PostRender() => CallEach(Lifecycle.PostRenders, static b => b.OnPostRender());

    /// <summary>
    /// Closes the game: every object is destroyed (with its destruction callbacks, so nothing
    /// stays registered anywhere), then preferences and the log are written.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Current = this;
        try
        {
            Scenes.UnloadEverything();
        }
        catch (Exception ex)
        {
            Log.Error($"Closing the scenes failed: {ex}");
        }
        foreach (var system in _systems)
            if (system is IDisposable disposable) disposable.Dispose();
        Prefs.Flush();
        Log.Flush();
    }

    private bool _shutDown;

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            CallEach(Lifecycle.FixedUpdates, static b => b.FixedUpdate());
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].FixedStep(step); }
                catch (Exception ex) { Faults.Report(_systems[i], ex); }
            }
            Time.InFixedStep = false;
        }
    }

    private void EndOfFrame()
    {
        Lifecycle.FlushDestroys();
        Scenes.ProcessEndOfFrame();
        Lifecycle.FlushDestroys();
        Prefs.SaveIfChanged();
    }

    private void CallEach(CallbackList list, Action<Behaviour> call)
    {
        int count = list.TakeSnapshot(out var snapshot);
        for (int i = 0; i < count; i++)
        {
            var b = snapshot[i];
            snapshot[i] = null;
            // Nothing per-frame reaches a behaviour before its Start.
            if (b is null || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                Faults.Report(b, ex);
            }
        }
    }

    // ---- making and destroying objects ----

    public GameObject Instantiate(GameObject original) => Instantiate(original, null);

    /// <summary>A deep copy of the object (a live one or a template), placed under parent or at the root of the active scene.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
    {
        var copy = Cloner.CloneTree(original);
        Place(copy, parent);
        Lifecycle.Prepare(copy);
        if (worldPositionStays && !original.IsDetached)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        Lifecycle.RefreshActivation(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.CloneTree(original);
        Place(copy, parent);
        Lifecycle.Prepare(copy);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Lifecycle.RefreshActivation(copy);
        return copy;
    }

    /// <summary>Copies the component's whole object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        int index = original.GameObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    private void Place(GameObject copy, Transform? parent)
    {
        if (parent is not null && !parent.IsDestroyed)
        {
            copy.Transform.LinkParent(parent);
            Lifecycle.SetSceneRecursive(copy, parent.GameObject.Scene);
        }
        else
        {
            Lifecycle.SetSceneRecursive(copy, Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(copy);
        }
    }

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null) return;
        Lifecycle.DestroyLater(target);
    }

    /// <summary>Destroys an object or component now.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        Lifecycle.DestroyNow(target);
    }

    // ---- finding ----

    /// <summary>The first component of type T on an active object, searching the loaded scenes in order.</summary>
    public T? FindFirstObjectByType<T>() where T : class
    {
        for (int s = 0; s < Scenes.SearchCount; s++)
        {
            var scene = Scenes.SearchScene(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                var found = scene.GetRoot(i).GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T on active objects to results.</summary>
    public void FindObjectsByType<T>(List<T> results) where T : class
    {
        for (int s = 0; s < Scenes.SearchCount; s++)
        {
            var scene = Scenes.SearchScene(s);
            for (int i = 0; i < scene.RootCount; i++)
                scene.GetRoot(i).GetComponentsInChildren(results);
        }
    }

    /// <summary>The first active object with that name (or "parent/child" path from a root).</summary>
    public GameObject? FindObject(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        for (int s = 0; s < Scenes.SearchCount; s++)
        {
            var scene = Scenes.SearchScene(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                var root = scene.GetRoot(i);
                var found = slash < 0 ? FindByName(root, nameOrPath) : FindByPath(root, nameOrPath, slash);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindByPath(GameObject root, string path, int slash)
    {
        if (root.Name != path[..slash]) return null;
        var found = root.Transform.Find(path[(slash + 1)..])?.GameObject;
        return found is { ActiveInHierarchy: true } ? found : null;
    }
}
