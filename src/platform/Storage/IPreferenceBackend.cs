using System.Diagnostics.CodeAnalysis;

namespace Fusewick.Platform.Storage;

/// <summary>Where a <see cref="PreferenceStore"/> keeps its values between runs.</summary>
public interface IPreferenceBackend
{
    /// <summary>Reads the saved values. Never throws for missing or damaged data; returns an empty set instead.</summary>
    PreferenceData Load();

    /// <summary>
    /// Persists <paramref name="data"/>. Must not keep a reference to it. On failure returns false
    /// with a human-readable reason and leaves any previously saved values intact.
    /// </summary>
    bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error);
}
