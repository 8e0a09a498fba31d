using System.Reflection;

namespace Externals.Halvery.Singleton;

/// <summary>A plain object made on first use and kept until the application ends.</summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? _instance;

    protected Singleton()
    {
        if (_instance is not null)
            throw new InvalidOperationException($"[Singleton_{typeof(T).Name}.Ctor] Already instantiated!");
    }

    public static T Instance => _instance ??= CreateInstance();

    private static T CreateInstance()
    {
        var constructor = typeof(T).GetConstructor(Type.EmptyTypes)
            ?? throw new InvalidOperationException($"Wrong singleton generic parameter {typeof(T).Name};");
        var instance = (T)constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
        instance.OnCreate();
        return instance;
    }

    /// <summary>Where a subclass sets itself up, once, right after it is made.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Forgets the instance. Test hook: each test runs its own engine, and a singleton made against the last one must not leak into the next.</summary>
    internal static void ResetInstance() => _instance = null;
}
