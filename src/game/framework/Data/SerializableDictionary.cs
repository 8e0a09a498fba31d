using Fusewick.Platform.Core;

namespace Halvery.Externals.Data;

/// <summary>
/// A dictionary that an authored asset can hold: the file lists key/value entries, and the owner
/// rebuilds the dictionary from them after loading with <see cref="OnAfterDeserialize"/>.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    [Authored] private List<Entry> _entries = new();

    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : base(comparer)
    {
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer = null)
        : base(dictionary, comparer)
    {
    }

    /// <summary>
    /// Replaces the contents with the authored entries. An entry without a key, or with a key
    /// already taken, is left out and described in <paramref name="problems"/>.
    /// </summary>
    public void OnAfterDeserialize(ICollection<string> problems)
    {
        Clear();
        var entries = _entries ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null || entry.Key is not { } key)
            {
                problems.Add($"entry {i} has no key");
                continue;
            }
            if (!TryAdd(key, entry.Value))
                problems.Add($"entry {i}: key {key} is already in the dictionary");
        }
    }

    /// <summary>One stored pair.</summary>
    public sealed class Entry
    {
        [Authored] public TKey Key = default!;
        [Authored] public TValue Value = default!;
    }
}
