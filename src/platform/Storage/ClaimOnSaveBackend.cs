using System.Diagnostics.CodeAnalysis;

namespace Fusewick.Platform.Storage;

/// <summary>
/// The prefs file of a data folder that could not be claimed at start (it could not be made or
/// written). It reads what is there; every save first tries to claim the folder again, so a
/// folder that becomes usable (a disk mounted, a permission fixed) is saved to from then on, with
/// the lock held as usual, and one another copy has claimed meanwhile is left to that copy.
/// </summary>
/// <param name="blocked">Asked before each try: a reason not to make the folder yet (no home folder), or null.</param>
public sealed class ClaimOnSaveBackend(string directory, IPreferenceBackend inner, Func<string?>? blocked = null) : IPreferenceBackend, IDisposable
{
    private DataFolderLock? _lock;

    /// <summary>True once the folder has been claimed by a save.</summary>
    public bool Claimed => _lock is not null;

    public PreferenceData Load() => inner.Load();

    public bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error)
    {
        if (_lock is null)
        {
            if (blocked?.Invoke() is { } reason)
            {
                error = $"Could not save preferences in the data folder {directory}: {reason}.";
                return false;
            }

            switch (DataFolderLock.TryAcquire(directory, out _lock, out string? problem))
            {
                case FolderClaim.HeldByAnotherCopy:
                    error = $"Could not save preferences: another Fusewick is now running with the data folder {directory}.";
                    return false;
                case FolderClaim.Unusable:
                    error = $"Could not save preferences in the data folder {directory}: {problem}.";
                    return false;
            }
        }

        return inner.TrySave(data, out error);
    }

    public void Dispose() => _lock?.Dispose();
}
