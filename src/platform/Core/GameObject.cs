using Fusewick.Platform.Scenes;

namespace Fusewick.Platform.Core;

/// <summary>A scene object: a name, tag, layer, activation, a transform and its components.</summary>
public sealed class GameObject : EngineObject, ISlotted
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCache;

    /// <summary>The scene whose root list holds this object, and where in it (see <see cref="Scenes.Scene"/>).</summary>
    internal Scenes.Scene? RootScene;
    internal int RootSlot = -1;
    int ISlotted.Slot { get => RootSlot; set => RootSlot = value; }

    /// <summary>Makes an empty active object at the root of the engine's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(Engine.Current ?? throw new InvalidOperationException("No engine is running."), name, attach: true)
    {
    }

    internal GameObject(Engine engine, string name, bool attach)
    {
        Engine = engine;
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (attach) engine.Lifecycle.AttachRoot(this, engine.Scenes.ActiveScene);
    }

    public Engine Engine { get; }
    public Transform Transform { get; }
    public override string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = Untagged;
    public int Layer
    {
        get => _layer;
        set
        {
            if (value == _layer) return;
            _layer = value;
            // Queries bring up to date only the layers they look at: an object that joins a layer
            // counts as moved, so the next query on it copies its place in.
            Engine.TransformMoves++;
        }
    }

    private int _layer;

    public bool IsStatic { get; set; }

    /// <summary>Stable id from the authored file, if the object came from one.</summary>
    public string? AuthoredId { get; set; }

    /// <summary>The template this object was made from in its file (set on the copy's root), so saving writes it back as one.</summary>
    public string? SourceTemplate { get; internal set; }

    /// <summary>Inside a copy of a template (not its root): it belongs to that copy and is saved through the copy's overrides.</summary>
    public bool IsTemplatePart { get; internal set; }

    /// <summary>The scene that holds this object; null for templates and objects still being built.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>A template (or an object still being built): never active, never called back.</summary>
    public bool IsDetached => Scene is null;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    internal bool ComputeActiveInHierarchy()
        => _activeSelf && Scene is not null && !IsDestroyed
           && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchyCache);

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal List<Component> ComponentList => _components;
    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public T AddComponent<T>() where T : Component, new() => (T)Engine.Lifecycle.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type)));
        return Engine.Lifecycle.AddComponent(this, component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds this object's components of type T to results (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsDetached) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds the components of type T of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsDetached) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => $"{Name} (GameObject)";
}
