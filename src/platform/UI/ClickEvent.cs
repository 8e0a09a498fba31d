using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.UI;

/// <summary>
/// What a button does when clicked: the operations bound in scene data (resolved once when
/// the button wakes), then the listeners code added, in the order they were added.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<BoundCall> _bound = new();
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    /// <summary>Operations bound in scene data.</summary>
    public int BoundCount => _bound.Count;

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    /// <summary>Removes the listeners added by code; the scene's bindings stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    internal void Bind(BoundCall call) => _bound.Add(call);

    internal void ClearBound() => _bound.Clear();

    /// <summary>Calls everything once; a handler that throws is logged and the rest still run.</summary>
    public void Invoke(Log? log = null)
    {
        for (int i = 0; i < _bound.Count; i++)
        {
            var call = _bound[i];
            try
            {
                call.Invoke();
            }
            catch (Exception ex) when (log is not null)
            {
                log.Error($"[Button.OnClick] {call.Target.GetType().Name}.{call.Method} on '{call.Target.Name}': {ex}");
            }
        }
        // Listeners may add or remove listeners while running; they take effect on the next click.
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex) when (log is not null)
            {
                log.Error($"[Button.OnClick] listener: {ex}");
            }
        }
    }
}
