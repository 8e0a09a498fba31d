using Jitter2.Collision;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after every physics step and reports the pairs that
/// began or ended since the step before, to both sides. The physics library has no triggers of its
/// own, so this is what makes them work between every kind of body, fixed pieces included.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    // Sized for a full level (a trail of powder pieces, each a trigger) so play never grows them.
    private const int Capacity = 1024;
    private readonly List<Collider> _triggers = new(Capacity);
    private readonly List<IDynamicTreeProxy> _candidates = new(Capacity);
    private readonly List<TriggerPair> _enters = new(Capacity);
    private readonly List<TriggerPair> _exits = new(Capacity);
    private List<TriggerPair> _previous = new(Capacity);
    private List<TriggerPair> _current = new(Capacity);
    private HashSet<long> _previousKeys = new(Capacity);
    private HashSet<long> _currentKeys = new(Capacity);

    public TriggerTracker(PhysicsWorld world) => _world = world;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => _previous.Count;

    public void AddTrigger(Collider trigger) => _triggers.Add(trigger);

    public void RemoveTrigger(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>Drops every pair of a collider that left the world, without telling anyone.</summary>
    public void Forget(Collider collider)
    {
        for (int i = _previous.Count - 1; i >= 0; i--)
        {
            var pair = _previous[i];
            if (pair.A != collider && pair.B != collider) continue;
            _previousKeys.Remove(pair.Key);
            _previous.RemoveAt(i);
        }
    }

    public void Step()
    {
        FindOverlaps();
        _enters.Clear();
        _exits.Clear();
        foreach (var pair in _previous)
            if (!_currentKeys.Contains(pair.Key)) _exits.Add(pair);
        foreach (var pair in _current)
            if (!_previousKeys.Contains(pair.Key)) _enters.Add(pair);
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        // Tree order is an accident of its layout; creation order is the same on every run.
        SortByKey(_exits);
        SortByKey(_enters);
        Dispatch(_exits, enter: false);
        Dispatch(_enters, enter: true);
        _exits.Clear();
        _enters.Clear();
    }

    private void FindOverlaps()
    {
        _current.Clear();
        _currentKeys.Clear();
        if (_triggers.Count == 0) return;
        var tree = _world.Tree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.Shape is not { } shape || trigger.Body is not { } body) continue;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, in box);
            int layer = trigger.GameObject.Layer;
            for (int c = 0; c < _candidates.Count; c++)
            {
                var proxy = _candidates[c];
                if (ReferenceEquals(proxy, shape) || !_world.TryGetCollider(proxy, out var other)) continue;
                // Parts of one body, or one object, do not trigger each other.
                if (other.Body == body || other.GameObject == trigger.GameObject) continue;
                // Two triggers meet once: from the side of the older one.
                if (other.IsTrigger && other.InstanceId < trigger.InstanceId) continue;
                if (!_world.LayersCollide(layer, other.GameObject.Layer)) continue;
                if (!PhysicsWorld.Touch(trigger, other)) continue;
                var pair = new TriggerPair(trigger, other);
                if (_currentKeys.Add(pair.Key)) _current.Add(pair);
            }
        }
        _candidates.Clear();
    }

    private static void Dispatch(List<TriggerPair> pairs, bool enter)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b) = (pairs[i].A, pairs[i].B);
            // An earlier callback of this step may have taken either side out of the world.
            if (a.World is null || b.World is null) continue;
            if (enter) a.NotifyTriggerEnter(b); else a.NotifyTriggerExit(b);
            if (a.World is null || b.World is null) continue;
            if (enter) b.NotifyTriggerEnter(a); else b.NotifyTriggerExit(a);
        }
    }

    private static void SortByKey(List<TriggerPair> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var item = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = item;
        }
    }

    private readonly struct TriggerPair
    {
        public TriggerPair(Collider trigger, Collider other)
        {
            (A, B) = trigger.InstanceId < other.InstanceId ? (trigger, other) : (other, trigger);
            Key = ((long)A.InstanceId << 32) | (uint)B.InstanceId;
        }

        public Collider A { get; }
        public Collider B { get; }
        public long Key { get; }
    }
}
