/*
 * Gives the folder lock and the claim-on-save backend folders that are blocked, unwritable or
 * already held, and checks the answer and its stated cause. TryAcquire tells an unusable folder,
 * which comes with a problem text, from one held by another copy, which comes without.
 * ClaimOnSaveBackend tries for the same lock when it saves, so a save can fail first and succeed
 * once the obstacle is gone. Everything but the root user's read-only path lies under one
 * temporary root.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Tests.Reliability;

/// <summary>
/// Data folders the game cannot use: each is told apart from a folder another copy holds, with
/// its real cause, and saving starts as soon as the folder can be used.
/// </summary>
public sealed class UnusableFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fusewick-folders-").FullName;

    public void Dispose()
    {
        // Write permission is given back before the delete, which could otherwise fail on anything
        // inside the locked folder.
        ReadOnlyFolder.Release(_root);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The first text selects the case in Make and must match its labels exactly; the second is a
    /// fragment expected in the reported problem.
    /// </summary>
    public static TheoryData<string, string> Folders => new()
    {
        { "a file where the folder should be", "a file is where the folder should be" },
        { "a file where a parent folder should be", "is a file, not a folder" },
        { "a name over the system's limits", "longer than the system allows" },
        { "a folder the game may not write", "not allowed to write there" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void An_unusable_folder_is_reported_with_its_cause_not_as_another_copy(string what, string cause)
    {
        string folder = Make(what);

        var claim = DataFolderLock.TryAcquire(folder, out var held, out var problem);

        Assert.Equal(FolderClaim.Unusable, claim);
        Assert.Null(held);
        Assert.Contains(cause, problem);
    }

    [Fact]
    public void A_folder_another_copy_holds_is_told_apart()
    {
        // Stays held until the end of the test, so the second attempt meets a live lock, here from
        // within the same process.
        using var first = DataFolderLock.TryAcquire(_root);
        Assert.NotNull(first);

        Assert.Equal(FolderClaim.HeldByAnotherCopy, DataFolderLock.TryAcquire(_root, out var held, out var problem));
        Assert.Null(held);
        Assert.Null(problem);
    }

    [Fact]
    public void Saving_claims_the_folder_once_it_can_be_used_and_keeps_failing_with_the_cause_until_then()
    {
        string blocker = Path.Combine(_root, "data");
        File.WriteAllText(blocker, "in the way");
        var log = new Log();
        // The backend is built while a file still blocks the folder, so construction must not need
        // the folder; only saving does.
        using var backend = new ClaimOnSaveBackend(blocker, new FilePreferenceBackend(Path.Combine(blocker, PreferenceStore.FileName), log));
        var data = new PreferenceData();
        data.SetInt("LevelNum", 3);

        Assert.False(backend.TrySave(data, out var error));
        Assert.Contains("a file is where the folder should be", error);
        Assert.False(backend.Claimed);

        // With the file gone, the same backend object must try again on the next save and not
        // remember its earlier failure.
        File.Delete(blocker);
        Assert.True(backend.TrySave(data, out _));
        Assert.True(backend.Claimed);
        // Shows that the backend really holds the lock and does not merely report Claimed.
        Assert.Equal(FolderClaim.HeldByAnotherCopy, DataFolderLock.TryAcquire(blocker, out _, out _));
        Assert.Equal(3, new PreferenceStore(new FilePreferenceBackend(Path.Combine(blocker, PreferenceStore.FileName), log), log).GetInt("LevelNum"));
    }

    [Fact]
    public void Saving_leaves_a_folder_another_copy_claimed_meanwhile_to_that_copy()
    {
        string folder = Path.Combine(_root, "shared");
        // The folder does not exist yet; taking the lock creates it.
        using var other = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(other);
        using var backend = new ClaimOnSaveBackend(folder, new FilePreferenceBackend(Path.Combine(folder, PreferenceStore.FileName), new Log()));

        Assert.False(backend.TrySave(new PreferenceData(), out var error));
        Assert.Contains("another Fusewick", error);
        // The refused save must not have left a preference file in the other copy's folder.
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
    }

    /// <summary>
    /// Returns a path that cannot be used as a folder, planting whatever blocks it. A label that
    /// matches no case falls through to the read-only folder, so a mistyped one would test the
    /// wrong thing.
    /// </summary>
    private string Make(string what)
    {
        switch (what)
        {
            case "a file where the folder should be":
                var file = Path.Combine(_root, "data");
                File.WriteAllText(file, "x");
                return file;
            case "a file where a parent folder should be":
                var parent = Path.Combine(_root, "parent");
                File.WriteAllText(parent, "x");
                return Path.Combine(parent, "Fusewick", "data");
            case "a name over the system's limits":
                // 300 characters exceed the 255 that common file systems allow for one name.
                return Path.Combine(_root, new string('n', 300));
            default:
                return ReadOnlyFolder.Make(_root);
        }
    }
}
