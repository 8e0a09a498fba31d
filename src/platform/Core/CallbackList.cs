namespace Fusewick.Platform.Core;

/// <summary>
/// The behaviours that receive one per-frame callback. Iteration goes over a snapshot taken
/// at the start of the pass, so behaviours added during the pass wait for the next frame;
/// removal clears the slot at once and the list is compacted at the next snapshot.
/// Nothing here allocates once the arrays have grown to the scene's size.
/// </summary>
internal sealed class CallbackList
{
    public delegate ref int SlotOf(Behaviour behaviour);

    private readonly SlotOf _slotOf;
    private Behaviour?[] _items = new Behaviour?[64];
    private Behaviour?[] _snapshot = new Behaviour?[64];
    private int _count;
    private int _holes;

    public CallbackList(SlotOf slotOf) => _slotOf = slotOf;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref _slotOf(behaviour);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref _slotOf(behaviour);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Copies the current members into the snapshot and returns how many there are.</summary>
    public int TakeSnapshot(out Behaviour?[] snapshot)
    {
        if (_holes > 0) Compact();
        if (_snapshot.Length < _count) _snapshot = new Behaviour?[_items.Length];
        Array.Copy(_items, _snapshot, _count);
        snapshot = _snapshot;
        return _count;
    }

    public bool Contains(Behaviour behaviour) => _slotOf(behaviour) >= 0;

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            _items[write] = item;
            _slotOf(item) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
