namespace Fusewick.Platform.Core;

/// <summary>
/// A value that lives for one run of the application, which is one engine: each engine (each
/// simulation host of a test) has its own copy, so runs side by side never see each other's.
/// Static names of the game (a cached instance, a "started once" flag) keep their meaning
/// within a run by keeping their value here. Reading and writing allocate nothing after the
/// first use on an engine.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _index = Engine.NextLocalIndex();
    private readonly Func<T>? _initial;
    // Used only while no engine is running on this thread (plain objects made before any engine).
    private readonly EngineLocalSlot<T> _withoutEngine;

    public EngineLocal(Func<T>? initial = null)
    {
        _initial = initial;
        _withoutEngine = new EngineLocalSlot<T>(initial is null ? default! : initial());
    }

    /// <summary>The value of that engine's run.</summary>
    public ref T Of(Engine engine) => ref engine.LocalSlot(_index, _initial).Value;

    /// <summary>The value of the run of <see cref="Engine.Current"/>.</summary>
    public ref T Value
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return ref _withoutEngine.Value;
            return ref Of(engine);
        }
    }
}

internal sealed class EngineLocalSlot<T>(T value)
{
    public T Value = value;
}
