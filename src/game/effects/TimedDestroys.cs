using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Objects to destroy once game time reaches their moment, whatever happens to them meanwhile
/// (a routine of their own would stop if they were deactivated first).
/// </summary>
internal sealed class TimedDestroys : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<(GameObject Target, double Due)> _pending = new(16);

    private TimedDestroys(Engine engine) => _engine = engine;

    public static void Schedule(GameObject target, float seconds)
    {
        var engine = target.Engine;
        var system = engine.GetSystem<TimedDestroys>();
        if (system is null)
        {
            system = new TimedDestroys(engine);
            engine.AddSystem(system);
        }
        system._pending.Add((target, engine.Time.Time + seconds));
    }

    public void LateFrame()
    {
        double now = _engine.Time.Time;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var (target, due) = _pending[i];
            if (target.IsDestroyed) _pending.RemoveAt(i);
            else if (now >= due - 1e-6)
            {
                _engine.Destroy(target);
                _pending.RemoveAt(i);
            }
        }
    }
}
