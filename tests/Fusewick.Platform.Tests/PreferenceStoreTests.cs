/*
 * Checks how PreferenceStore keeps integers and strings in memory, saves them through a backend
 * and copes with damaged files and failing writes. Most tests use real files in a temporary folder
 * made for that test; those that count save attempts use MemoryPreferenceBackend instead. Opening
 * a second store on the same path or backend plays the part of a restart, so it shows what was
 * really saved. Time comes from the _now field, which a test moves forward by hand to reach the
 * retry interval without waiting, and log output goes to _capture, where entries are counted.
 */
using System.Text;
using System.Text.Json;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir;
    private readonly string _path;
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;
    /// <summary>
    /// The clock given to the stores. They receive a lambda that reads this field, so changing it
    /// moves time for a store that is already open.
    /// </summary>
    private TimeSpan _now;

    public PreferenceStoreTests()
    {
        // xUnit creates a new instance of the class for each test case, so the unique name keeps
        // cases from seeing each other's files.
        _dir = Path.Combine(Path.GetTempPath(), "fusewick-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, PreferenceStore.FileName);
        _log = new Log(_capture);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Builds a new backend and store on each call, so nothing but the file links two results. They
    /// share _log, so messages from both end up in _capture.
    /// </summary>
    private PreferenceStore OpenFileStore(string? path = null) =>
        new(new FilePreferenceBackend(path ?? _path, _log), _log, () => _now);

    [Fact]
    public void Values_survive_a_restart_and_the_file_has_the_documented_shape()
    {
        PreferenceStore store = OpenFileStore();
        store.SetInt("LevelNum", 3);
        store.SetInt("Negative", int.MinValue);
        store.SetString("CurHatNum", "x");
        // Quotes, backslashes and line breaks need escaping in JSON, and the accented letters and
        // euro sign need more than one byte in UTF-8, so this value fails if either step is wrong.
        store.SetString("Tricky", "quote \" slash \\ newline \n ünï €");
        store.Flush();

        Assert.False(store.IsDirty);
        // The folder must hold exactly these two entries, so a temporary file left behind by the
        // save would fail here too.
        Assert.Equal([PreferenceStore.FileName, PreferenceStore.FileName + ".bak"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(_path), File.ReadAllBytes(_path + ".bak"));

        PreferenceStore reopened = OpenFileStore();
        Assert.Equal(3, reopened.GetInt("LevelNum"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal("x", reopened.GetString("CurHatNum"));
        Assert.Equal("quote \" slash \\ newline \n ünï €", reopened.GetString("Tricky"));
        Assert.False(reopened.IsDirty);

        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(_path));
        Assert.Equal(1, file.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(3, file.RootElement.GetProperty("ints").GetProperty("LevelNum").GetInt32());
        Assert.Equal("x", file.RootElement.GetProperty("strings").GetProperty("CurHatNum").GetString());
    }

    [Fact]
    public void A_key_holds_one_kind_and_switching_kind_replaces_it_on_disk_too()
    {
        PreferenceStore store = OpenFileStore();
        // Both directions are tried: "Key" goes from string to integer, "Other" from integer to
        // string. Asking for the old kind must give the caller's default, as for a key that was
        // never set.
        store.SetString("Key", "text");
        store.SetInt("Key", 7);

        Assert.Equal(7, store.GetInt("Key"));
        Assert.Equal("fallback", store.GetString("Key", "fallback"));

        store.SetInt("Other", 5);
        store.SetString("Other", "five");
        Assert.Equal(-1, store.GetInt("Other", -1));
        Assert.Equal("five", store.GetString("Other"));
        store.Flush();

        // If the old kind had stayed in the file, it could come back on loading, so the same
        // answers are checked again after a restart.
        PreferenceStore reopened = OpenFileStore();
        Assert.Equal(7, reopened.GetInt("Key"));
        Assert.Equal("fallback", reopened.GetString("Key", "fallback"));
        Assert.Equal(-1, reopened.GetInt("Other", -1));
        Assert.Equal("five", reopened.GetString("Other"));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        PreferenceStore store = OpenFileStore();

        Assert.False(store.HasKey("Nope"));
        Assert.Equal(0, store.GetInt("Nope"));
        Assert.Equal(42, store.GetInt("Nope", 42));
        Assert.Equal("", store.GetString("Nope"));
        Assert.Equal("d", store.GetString("Nope", "d"));
        // Neither a file that doesn't exist yet nor a missing key is worth a log entry.
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Deleting_keys_is_saved_and_only_real_removals_make_the_store_dirty()
    {
        PreferenceStore store = OpenFileStore();
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.SetInt("C", 3);
        store.Flush();

        // Removing a key that isn't there changes nothing, so it must not cause a later write.
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        store.DeleteKey("B");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("B"));
        store.Flush();

        PreferenceStore afterDelete = OpenFileStore();
        Assert.False(afterDelete.HasKey("B"));
        Assert.True(afterDelete.HasKey("A"));
        Assert.True(afterDelete.HasKey("C"));

        // Run on a store loaded from disk that still holds A and C, so it shows that loaded keys
        // are cleared and that the clearing reaches the file.
        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("A"));
        afterDelete.Flush();

        PreferenceStore afterClear = OpenFileStore();
        Assert.False(afterClear.HasKey("A"));
        Assert.False(afterClear.HasKey("C"));
        // The store is already empty, so clearing it again counts as no change.
        afterClear.DeleteAll();
        Assert.False(afterClear.IsDirty);
    }

    [Fact]
    public void SaveIfChanged_writes_only_when_something_changed_and_a_restart_sees_only_saved_values()
    {
        var backend = new MemoryPreferenceBackend();
        var store = new PreferenceStore(backend, _log, () => _now);

        store.SaveIfChanged();
        // AttemptCount counts the calls that reach the backend, so zero shows that a clean store
        // doesn't even try to save.
        Assert.Equal(0, backend.AttemptCount);

        store.SetInt("Volume", 8);
        store.SaveIfChanged();
        store.SaveIfChanged();
        Assert.Equal(1, backend.SaveCount);

        // Volume is already 8, so this is no change. The store becomes dirty through the new Name
        // below, and setting Name again to the same value must leave it dirty.
        store.SetInt("Volume", 8);
        store.SetString("Name", "n");
        store.SetString("Name", "n");
        Assert.True(store.IsDirty);
        store.SaveIfChanged();
        Assert.Equal(2, backend.SaveCount);

        store.SetInt("Unsaved", 1);
        // Shares the backend but not the memory of the first store, so "Unsaved", set after the
        // last save, must be missing.
        var restarted = new PreferenceStore(backend, _log);
        Assert.Equal(8, restarted.GetInt("Volume"));
        Assert.Equal("n", restarted.GetString("Name"));
        Assert.False(restarted.HasKey("Unsaved"));
    }

    [Fact]
    public void Null_keys_are_rejected()
    {
        PreferenceStore store = OpenFileStore();

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "v"));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        // The null check comes before any change, so the rejected setters and the delete leave the
        // store clean.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Covers broken JSON, a wrong root type, an unknown version and values of the wrong kind. 1.5
    /// is no integer, and 9999999999 is above int.MaxValue (2147483647), so both must be refused
    /// rather than rounded or wrapped.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"version\":1,\"ints\":{\"LevelNum\":3",
        "",
        "[1,2,3]",
        "{\"version\":99,\"ints\":{}}",
        "{\"version\":1,\"ints\":{\"LevelNum\":\"three\"}}",
        "{\"version\":1,\"ints\":{\"LevelNum\":1.5}}",
        "{\"version\":1,\"ints\":{\"LevelNum\":9999999999}}",
        "{\"version\":1,\"strings\":{\"CurHatNum\":4}}",
        "{\"version\":1,\"strings\":[]}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_its_content_and_the_defaults_apply(string content)
    {
        // Written before the store is opened, because the store reads its file while it is being
        // constructed.
        File.WriteAllText(_path, content);

        PreferenceStore store = OpenFileStore();

        Assert.Equal(0, store.GetInt("LevelNum"));
        Assert.Equal("", store.GetString("CurHatNum"));
        // The bad file is moved, not copied, so the next start finds nothing at the normal path
        // and doesn't report the damage again.
        Assert.False(File.Exists(_path));
        string aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        LogEntry error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(_path, error.Message);
        // The message names both the normal path and the new one, so a reader of the log can find
        // the old content.
        Assert.Contains(aside, error.Message);

        // The store must stay usable after the damage: a new value is saved to the normal path and
        // read back by another store.
        store.SetInt("LevelNum", 1);
        store.Flush();
        Assert.Equal(1, OpenFileStore().GetInt("LevelNum"));
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        // The backend gets this fixed clock for its file names, so all three rounds produce the
        // same time stamp and would collide without something extra in the name.
        var fixedTime = new DateTime(2026, 12, 22, 21, 46, 0);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(_path, "broken " + i);
            // Constructing the store is enough to read the file and set it aside, so the result
            // isn't needed.
            _ = new PreferenceStore(new FilePreferenceBackend(_path, _log, () => fixedTime), _log);
        }

        // The stamp goes down to whole seconds. The star after it allows for whatever suffix keeps
        // the names apart.
        string[] asides = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-20261222-214600*");
        Assert.Equal(3, asides.Length);
        // Contents are sorted before comparing, because the order of a directory listing isn't
        // guaranteed.
        Assert.Equal(
            ["broken 0", "broken 1", "broken 2"],
            asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        // This encoding makes WriteAllText put the three-byte UTF-8 mark in front of the JSON, as
        // some text editors do.
        File.WriteAllText(_path, "{\"version\":1,\"ints\":{\"LevelNum\":4}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(4, OpenFileStore().GetInt("LevelNum"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_failing_save_keeps_the_old_file_logs_once_paces_retries_and_recovers()
    {
        var backend = new FilePreferenceBackend(_path, _log);
        var store = new PreferenceStore(backend, _log, () => _now);
        store.SetInt("LevelNum", 1);
        store.Flush();
        // Kept to prove later that the failed saves didn't change a single byte of the last good
        // file.
        byte[] good = File.ReadAllBytes(_path);

        // A directory where the temporary file must go makes every write fail, even as root.
        Directory.CreateDirectory(backend.TempFilePath);
        store.SetInt("LevelNum", 2);
        // Fifty frames of 100 ms cover 5 s on the fake clock. However many attempts fall into that
        // time, the log may show only one error.
        for (int frame = 0; frame < 50; frame++)
        {
            store.SaveIfChanged();
            _now += TimeSpan.FromMilliseconds(100);
        }

        Assert.Equal(1, _capture.CountLevel(LogLevel.Error));
        Assert.True(_capture.Contains(_path));
        // While saving fails, memory and disk differ on purpose: the store keeps the new value 2
        // and stays dirty so it can try again, while the file still holds 1.
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("LevelNum"));
        Assert.Equal(good, File.ReadAllBytes(_path));
        // This reader gets its own logs so that nothing it writes can change the counts taken from
        // _capture.
        Assert.Equal(1, new PreferenceStore(new FilePreferenceBackend(_path, new Log()), new Log()).GetInt("LevelNum"));

        Directory.Delete(backend.TempFilePath);
        // A full interval from now is enough whenever the last attempt was, so the next
        // SaveIfChanged is sure to try.
        _now += PreferenceStore.RetryInterval;
        store.SaveIfChanged();

        Assert.False(store.IsDirty);
        Assert.Equal(1, _capture.CountLevel(LogLevel.Error));
        // The recovery is logged once as information, and the error count stays at one.
        Assert.Equal(1, _capture.CountLevel(LogLevel.Info));
        Assert.Equal(2, OpenFileStore().GetInt("LevelNum"));
        Assert.False(File.Exists(backend.TempFilePath));
    }

    [Theory]
    [InlineData("path is a directory")]
    [InlineData("folder is a regular file")]
    public void A_save_to_an_unusable_path_does_not_throw_and_keeps_the_values(string failure)
    {
        string path;
        // Two ways to make the path unusable: a folder stands where the file should be, or a
        // regular file stands where its parent folder should be.
        if (failure == "path is a directory")
        {
            path = Path.Combine(_dir, PreferenceStore.FileName);
            Directory.CreateDirectory(path);
        }
        else
        {
            string blocker = Path.Combine(_dir, "not-a-folder");
            File.WriteAllText(blocker, "x");
            path = Path.Combine(blocker, PreferenceStore.FileName);
        }

        PreferenceStore store = OpenFileStore(path);
        store.SetString("CurHatNum", "7");
        // Flush tries whatever the interval says, and the clock then moves a full interval, so
        // SaveIfChanged is due again in the next round. That gives many real failures, yet only
        // one error may be logged.
        for (int frame = 0; frame < 20; frame++)
        {
            store.SaveIfChanged();
            store.Flush();
            _now += PreferenceStore.RetryInterval;
        }

        Assert.True(store.IsDirty);
        Assert.Equal("7", store.GetString("CurHatNum"));
        LogEntry error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void After_a_failure_SaveIfChanged_waits_out_the_retry_interval_but_Flush_does_not()
    {
        var backend = new MemoryPreferenceBackend { FailSaves = true };
        var store = new PreferenceStore(backend, _log, () => _now);
        store.SetInt("A", 1);

        store.SaveIfChanged();
        // One millisecond short of the interval, so the count must stay at 1. The next millisecond
        // reaches it exactly, and that is already enough for a retry.
        _now += PreferenceStore.RetryInterval - TimeSpan.FromMilliseconds(1);
        store.SaveIfChanged();
        Assert.Equal(1, backend.AttemptCount);

        _now += TimeSpan.FromMilliseconds(1);
        store.SaveIfChanged();
        Assert.Equal(2, backend.AttemptCount);

        // No time has passed since the last failure, so only a Flush that ignores the interval can
        // raise the count to 3.
        store.Flush();
        Assert.Equal(3, backend.AttemptCount);

        backend.FailSaves = false;
        store.Flush();
        Assert.Equal(1, backend.SaveCount);
        Assert.False(store.IsDirty);
        Assert.Equal(1, _capture.CountLevel(LogLevel.Error));
        // The recovery message gives the length of the run of failures: two from SaveIfChanged and
        // one from Flush.
        Assert.True(_capture.Contains("after 3 failed"));

        // A fresh run of failures is reported again.
        backend.FailSaves = true;
        store.SetInt("A", 2);
        store.Flush();
        Assert.Equal(2, _capture.CountLevel(LogLevel.Error));
    }
}
