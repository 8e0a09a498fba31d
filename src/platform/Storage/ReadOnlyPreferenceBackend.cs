using System.Diagnostics.CodeAnalysis;

namespace Fusewick.Platform.Storage;

/// <summary>
/// Reads saved values but never writes: the game a second copy runs while another copy owns the
/// data folder. It plays with the progress it found and leaves the file to the first copy.
/// </summary>
public sealed class ReadOnlyPreferenceBackend(IPreferenceBackend inner) : IPreferenceBackend
{
    public PreferenceData Load() => inner.Load();

    public bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error)
    {
        error = null;
        return true;
    }
}
