namespace Fusewick.Platform.Core;

/// <summary>An item that knows its place in the one <see cref="SlotList{T}"/> that holds it (-1 when none does).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list whose items each know their place in it: adding is a check, and removing leaves a hole
/// that is closed up, in order, before the list is next read. Thousands of items come and go at
/// once (a scene unloaded, a pool of renderers switched off by a load), which a search and shift
/// per removal would make quadratic.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items;
    private int _holes;

    public SlotList(int capacity = 0) => _items = new List<T>(capacity);

    /// <summary>The items in the order they were added, holes closed up.</summary>
    public List<T> Items
    {
        get
        {
            if (_holes > 0) Compact();
            return _items;
        }
    }

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < _items.Count && ReferenceEquals(_items[item.Slot], item);

    /// <summary>Appends an item no list holds.</summary>
    public void Add(T item)
    {
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        _items[item.Slot] = null!;
        item.Slot = -1;
        _holes++;
        return true;
    }

    /// <summary>Where the item is in <see cref="Items"/>, or -1.</summary>
    public int IndexOf(T item)
    {
        if (_holes > 0) Compact();
        return Contains(item) ? item.Slot : -1;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.Slot = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
