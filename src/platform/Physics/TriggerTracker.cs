using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
    private readonly List<Collider> _moved = new(Capacity);
    private int _generation;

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

    /// <summary>
    /// Asks every trigger the tree again at every step, as before the trigger pass kept what stood
    /// still; tests set it to hold the quicker pass to the same answers.
    /// </summary>
    internal bool ScanEveryTrigger { get; set; }

    /// <summary>The layers that meet changed: every pair is looked at again at the next step.</summary>
    public void ForgetStamps() => _generation++;

    private void FindOverlaps()
    {
        _current.Clear();
        _currentKeys.Clear();
        if (_triggers.Count == 0) return;
        if (ScanEveryTrigger)
        {
            for (int i = 0; i < _triggers.Count; i++) QueryFromTrigger(_triggers[i]);
            _candidates.Clear();
            return;
        }

        // A trail is hundreds of fixed triggers on fixed ground, and asking the tree about each of
        // them at every step cost a fifth of a frame. Whether two colliders touch can only change
        // when one of them moved, changed shape, layer or body, or joined: pairs of two that stayed
        // as they were keep their answer, and only what changed asks the tree.
        MarkMoved();
        for (int i = 0; i < _previous.Count; i++)
        {
            var pair = _previous[i];
            if (pair.A.MovedSinceStamp || pair.B.MovedSinceStamp) continue;
            if (_currentKeys.Add(pair.Key)) _current.Add(pair);
        }
        for (int i = 0; i < _moved.Count; i++)
        {
            var collider = _moved[i];
            if (collider.IsTrigger) QueryFromTrigger(collider);
            else QueryForTriggers(collider);
        }
        _moved.Clear();
        _candidates.Clear();
    }

    // Compares every collider with what the last step saw of it and lists those that changed.
    private void MarkMoved()
    {
        _moved.Clear();
        var colliders = _world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var stamp = new OverlapStamp(collider, _generation);
            bool moved = !stamp.Same(collider.Stamp);
            collider.Stamp = stamp;
            collider.MovedSinceStamp = moved;
            if (moved && collider.Shape is not null && collider.Body is not null) _moved.Add(collider);
        }
    }

    // Everything in the tree that the trigger touches. A dormant body's shapes are out of the tree
    // and take no part: its triggers hear nothing until it wakes, and no trigger meets it.
    private void QueryFromTrigger(Collider trigger)
    {
        if (trigger.Shape is not { } shape || trigger.Body is not { IsDormant: false }) return;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        _world.Tree.Query(_candidates, in box);
        for (int c = 0; c < _candidates.Count; c++)
        {
            var proxy = _candidates[c];
            if (ReferenceEquals(proxy, shape) || !_world.TryGetCollider(proxy, out var other)) continue;
            // Two triggers that both ask meet once: from the side of the older one.
            if (other.IsTrigger && other.InstanceId < trigger.InstanceId && (ScanEveryTrigger || other.MovedSinceStamp)) continue;
            AddIfTouching(trigger, other);
        }
    }

    // The triggers that a collider which changed now touches, and which stood still themselves (one
    // that moved asks the tree on its own).
    private void QueryForTriggers(Collider other)
    {
        if (other.Body!.IsDormant) return;
        var shape = other.Shape!;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        _world.Tree.Query(_candidates, in box);
        for (int c = 0; c < _candidates.Count; c++)
        {
            var proxy = _candidates[c];
            if (ReferenceEquals(proxy, shape) || !_world.TryGetCollider(proxy, out var trigger)) continue;
            if (trigger.IsTrigger && !trigger.MovedSinceStamp) AddIfTouching(trigger, other);
        }
    }

    private void AddIfTouching(Collider trigger, Collider other)
    {
        // Parts of one body, or one object, do not trigger each other.
        if (other.Body == trigger.Body || other.GameObject == trigger.GameObject) return;
        if (!_world.LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer)) return;
        // Two triggers are weighed older first, whichever of them asks.
        bool olderFirst = other.IsTrigger && other.InstanceId < trigger.InstanceId;
        if (!(olderFirst ? PhysicsWorld.Touch(other, trigger) : PhysicsWorld.Touch(trigger, other))) return;
        var pair = new TriggerPair(trigger, other);
        if (_currentKeys.Add(pair.Key)) _current.Add(pair);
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

/// <summary>What the trigger pass saw of a collider: where its body stood, what it was, on which layer.</summary>
internal readonly struct OverlapStamp
{
    private readonly RigidBodyShape? _shape;
    private readonly PhysicsBody? _body;
    private readonly int _version, _layer, _generation;
    private readonly bool _isTrigger, _dormant, _known;
    private readonly JVector _position;
    private readonly JQuaternion _orientation;

    // The transform version covers what changes a shape in place: a resize, a move on its body.
    public OverlapStamp(Collider collider, int generation)
    {
        _shape = collider.Shape;
        _body = collider.Body;
        _version = collider.SyncedVersion;
        _layer = collider.GameObject.Layer;
        _generation = generation;
        _isTrigger = collider.IsTrigger;
        _dormant = _body is { IsDormant: true };
        _known = true;
        // Nothing but its transform moves a fixed piece, and the version covers that.
        if (_body is { IsStandalone: false })
        {
            _position = _body.Body.Position;
            _orientation = _body.Body.Orientation;
        }
    }

    public bool Same(in OverlapStamp other)
        => _known && other._known && ReferenceEquals(_shape, other._shape) && ReferenceEquals(_body, other._body)
           && _version == other._version && _layer == other._layer && _generation == other._generation
           && _isTrigger == other._isTrigger && _dormant == other._dormant
           && _position.X == other._position.X && _position.Y == other._position.Y && _position.Z == other._position.Z
           && _orientation.X == other._orientation.X && _orientation.Y == other._orientation.Y
           && _orientation.Z == other._orientation.Z && _orientation.W == other._orientation.W;
}
