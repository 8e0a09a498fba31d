using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // Life-cycle bookkeeping, driven by the engine.
    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool DestroyPending;
    private bool _componentDestroyed;

    /// <summary>Whether the component sits on an object yet (a component being read from data may not).</summary>
    public bool IsAttached => _gameObject is not null;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject != null) _gameObject.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public override bool IsDestroyed => _componentDestroyed || _gameObject is null || _gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal void MarkComponentDestroyed() => _componentDestroyed = true;

    /// <summary>True when this component takes part in the frame: plain components always, behaviours when enabled.</summary>
    internal virtual bool IsSelfEnabled => true;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected Log Log => Engine.Log;

    // Lines tagged "[Class.Operation] ...", the operation taken from the caller's name, so a tag
    // cannot go stale when code moves between methods.
    protected void LogError(string message, [System.Runtime.CompilerServices.CallerMemberName] string operation = "")
        => Log.Error($"{Log.Tag(GetType().Name, operation)} {message}");

    protected void LogWarning(string message, [System.Runtime.CompilerServices.CallerMemberName] string operation = "")
        => Log.Warning($"{Log.Tag(GetType().Name, operation)} {message}");

    protected void LogInfo(string message, [System.Runtime.CompilerServices.CallerMemberName] string operation = "")
        => Log.Info($"{Log.Tag(GetType().Name, operation)} {message}");
    protected PreferenceStore Prefs => Engine.Prefs;

    /// <summary>
    /// Called once for each component of a loaded scene or a copy as it is built, active or not,
    /// before anything wakes: the place to reserve memory (buffers, generated textures), so that
    /// switching a pooled or hidden object on in the middle of play allocates nothing. It must
    /// not make objects or rely on other components having been prepared.
    /// </summary>
    protected internal virtual void Prepare() { }
    internal bool Prepared;

    /// <summary>Called once when the object is first active in the hierarchy (or at once when added to an active object).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when destroyed, if it ever woke.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Its authored fields were changed from outside (an editor): refresh what was made from them.</summary>
    protected internal virtual void OnAuthoredChanged() { }

    /// <summary>Tells the component that its authored fields were changed from outside.</summary>
    public void NotifyAuthoredChanged() => OnAuthoredChanged();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
