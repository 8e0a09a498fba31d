namespace Fusewick.Platform.Core;

/// <summary>Base of everything the engine owns: scene objects, components and authored assets.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed; references to it then count as gone.</summary>
    public virtual bool IsDestroyed => _destroyed;

    private bool _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Liveness test: set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Lets game code write <c>if (target)</c> for "set and still alive".</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);
}
