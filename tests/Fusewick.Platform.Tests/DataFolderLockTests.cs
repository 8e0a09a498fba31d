/*
 * Checks how two users of one data folder are kept apart: a lock that a single holder can have,
 * and a read-only preference backend for the one that comes second. Each test works in its own
 * temporary folder and deletes it at the end.
 */
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void OnlyOneHolderAtATimeAndTheFolderIsFreeAgainAfterwards()
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-lock-");
        try
        {
            using (var first = DataFolderLock.TryAcquire(dir.FullName))
            {
                Assert.NotNull(first);
                Assert.Null(DataFolderLock.TryAcquire(dir.FullName));
            }
            // Leaving the block above disposed the first lock, so this attempt succeeds. Being
            // declared inside the try, it is released before the finally block deletes the folder.
            using var again = DataFolderLock.TryAcquire(dir.FullName);
            Assert.NotNull(again);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheSecondCopyReadsTheProgressButNeverWritesIt()
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-second-");
        try
        {
            var path = Path.Combine(dir.FullName, PreferenceStore.FileName);
            var log = new Diagnostics.Log();
            var owner = new PreferenceStore(new FilePreferenceBackend(path, log), log);
            owner.SetInt("LevelNum", 4);
            owner.Flush();
            var before = File.ReadAllText(path);

            var second = new PreferenceStore(new ReadOnlyPreferenceBackend(new FilePreferenceBackend(path, log)), log);
            Assert.Equal(4, second.GetInt("LevelNum"));
            second.SetInt("LevelNum", 9);
            second.Flush();
            // Flush clears the dirty flag although the backend writes nothing, so the store does
            // not keep its change pending.
            Assert.False(second.IsDirty);
            Assert.Equal(before, File.ReadAllText(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
