namespace Fusewick.Platform.Storage;

/// <summary>
/// A snapshot of preference values. Each key holds either an int or a string, never both.
/// </summary>
public sealed class PreferenceData
{
    public const int CurrentVersion = 1;

    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;

    public PreferenceData()
    {
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
        _strings = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private PreferenceData(PreferenceData source)
    {
        _ints = new Dictionary<string, int>(source._ints, StringComparer.Ordinal);
        _strings = new Dictionary<string, string>(source._strings, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    public int Count => _ints.Count + _strings.Count;

    /// <summary>
    /// Read back from a damaged file or from the last good copy: a store opened on it writes it
    /// out at its next save, so the real file is whole again. Not copied by <see cref="Clone"/>.
    /// </summary>
    public bool Recovered { get; set; }

    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <returns>True if the stored value or its kind changed.</returns>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool hadText = _strings.Remove(key);
        if (!hadText && _ints.TryGetValue(key, out int old) && old == value)
        {
            return false;
        }

        _ints[key] = value;
        return true;
    }

    /// <returns>True if the stored value or its kind changed.</returns>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool hadInt = _ints.Remove(key);
        if (!hadInt && _strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return false;
        }

        _strings[key] = value;
        return true;
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out value);
    }

    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out value);
    }

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Both on purpose: no short-circuit, though a key lives in one of them.
        return _ints.Remove(key) | _strings.Remove(key);
    }

    public bool Clear()
    {
        if (Count == 0)
        {
            return false;
        }

        _ints.Clear();
        _strings.Clear();
        return true;
    }

    public PreferenceData Clone() => new(this);
}
