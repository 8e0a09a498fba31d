using System.Diagnostics.CodeAnalysis;

namespace Fusewick.Platform.Storage;

/// <summary>
/// Keeps the last saved snapshot in memory, so a fresh store on the same backend behaves
/// like a restart: it sees saved values only.
/// </summary>
public sealed class MemoryPreferenceBackend : IPreferenceBackend
{
    private PreferenceData? _saved;

    public MemoryPreferenceBackend(PreferenceData? initial = null)
    {
        _saved = initial?.Clone();
    }

    /// <summary>Copy of the last successfully saved snapshot, or null if nothing was saved.</summary>
    public PreferenceData? Saved => _saved?.Clone();

    /// <summary>Successful saves.</summary>
    public int SaveCount { get; private set; }

    /// <summary>All save attempts, including failed ones.</summary>
    public int AttemptCount { get; private set; }

    /// <summary>When set, saves fail as a broken disk would.</summary>
    public bool FailSaves { get; set; }

    public PreferenceData Load() => _saved?.Clone() ?? new PreferenceData();

    public bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        AttemptCount++;
        if (FailSaves)
        {
            error = "Could not save preferences to memory: simulated failure.";
            return false;
        }

        _saved = data.Clone();
        SaveCount++;
        error = null;
        return true;
    }
}
