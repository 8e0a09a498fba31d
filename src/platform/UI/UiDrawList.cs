namespace Fusewick.Platform.UI;

/// <summary>What the screen UI draws this frame, back to front; rebuilt in place each frame.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new(256);

    public int Count => _items.Count;
    public UiDrawItem this[int index] => _items[index];

    internal void Clear() => _items.Clear();
    internal void Add(in UiDrawItem item) => _items.Add(item);
}
