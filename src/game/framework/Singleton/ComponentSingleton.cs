using Fusewick.Platform.Core;

namespace Externals.Halvery.Singleton;

/// <summary>
/// A scene behaviour of which one object is wanted. An instance placed in a scene registers itself
/// when it wakes; <see cref="Instance"/> makes a new object only when none is registered.
/// The registration belongs to the engine's run, so every engine has its own instance.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    private static readonly EngineLocal<T?> _registered = new();

    private bool _isInitialized;

    /// <summary>The registered instance, made on demand.</summary>
    public static T Instance
    {
        get
        {
            var current = _registered.Value;
            if (EngineObject.IsAlive(current)) return current!;
            var made = Create<T>();
            _registered.Value = made;
            return made;
        }
    }

    private static T2 Create<T2>() where T2 : T
    {
        var engine = Engine.Current ?? throw new InvalidOperationException($"{MessageTag(nameof(Create))} No engine is running;");
        engine.Log.Info($"{MessageTag(nameof(Create))} Creating instance of type: {typeof(T2).FullName};");
        var gameObject = new GameObject();
        // The component wakes inside AddComponent, and as a rule registers itself there.
        var component = (T2)gameObject.AddComponent(typeof(T2));
        gameObject.Name = typeof(T2).Name;
        ((ComponentSingleton<T>)component)._isInitialized = true;
        component.OnCreate();
        return component;
    }

    /// <summary>The instance as a more derived type, made as that type when nothing is registered.</summary>
    protected static TConcreteType GetConcreteInstance<TConcreteType>() where TConcreteType : T
    {
        var current = _registered.Value;
        if (!EngineObject.IsAlive(current))
        {
            var made = Create<TConcreteType>();
            _registered.Value = made;
            return made;
        }
        if (current is TConcreteType concrete) return concrete;
        throw new InvalidOperationException($"[{MessageTag(nameof(GetConcreteInstance))} Wrong params!");
    }

    /// <summary>Called on a component that <see cref="Instance"/> has just made.</summary>
    protected virtual void OnCreate() { }

    protected virtual void InitSingleton()
    {
        if (this is T self)
        {
            _registered.Of(Engine) = self;
            _isInitialized = true;
            return;
        }
        Log.Error($"{MessageTag(nameof(Awake))} something goes wrong!");
    }

    /// <summary>Decides what a newly woken object is: the instance, or a duplicate to remove.</summary>
    protected virtual void CheckInstance()
    {
        var tag = MessageTag(nameof(Awake));
        if (_isInitialized)
        {
            Log.Info($"{tag} Is initialized!\nThis GO: {GameObject};");
            return;
        }
        var current = _registered.Of(Engine);
        if (!EngineObject.IsAlive(current))
        {
            Log.Info($"{tag} Initializing!\nThis GO: {GameObject};");
            InitSingleton();
            return;
        }
        Log.Info($"{tag} Delete duplicate!\nCurrent instance GO: {current!.GameObject} this GO: {GameObject};");
        // Only the component goes; whatever else the object carries stays.
        Engine.Destroy(this);
    }

    /// <summary>Unregisters this object. A duplicate never owned the registration, so it leaves the instance alone.</summary>
    protected virtual void Clear()
    {
        ref var registered = ref _registered.Of(Engine);
        if (ReferenceEquals(registered, this)) registered = null;
        _isInitialized = false;
    }

    protected override void OnDestroy() => Clear();

    protected override void Awake() => CheckInstance();

    private static string MessageTag(string operation) => $"[ComponentSingleton_{typeof(T).Name}.{operation}]";
}
