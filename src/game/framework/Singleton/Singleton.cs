using System.Reflection;
using Fusewick.Platform.Core;

namespace Externals.Halvery.Singleton;

/// <summary>
/// A plain object made on first use and kept until the application ends, that is for the engine's
/// run: every engine has its own (one made while no engine runs is kept for the process).
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static readonly EngineLocal<T?> _instance = new();

    protected Singleton()
    {
        if (_instance.Value is not null)
            throw new InvalidOperationException($"[Singleton_{typeof(T).Name}.Ctor] Already instantiated!");
    }

    public static T Instance
    {
        get
        {
            ref var instance = ref _instance.Value;
            return instance ??= CreateInstance();
        }
    }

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

    /// <summary>Forgets the instance of the current run. Test hook for singletons made while no engine runs.</summary>
    internal static void ResetInstance() => _instance.Value = null;
}
