/*
 * Damages or replaces files in a temporary data folder, then checks what the preference store, the
 * folder lock and the two kinds of log do with them. Links point into a second folder, whose files
 * must keep their text. Preference tests call Open again after a change to stand for a restart,
 * since a new store knows only what is on disk. Errors go to a capturing sink shared by the stores
 * of one test, so an error count covers every Open in it.
 */
using System.Diagnostics;
using System.Text;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Services;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Tests.Reliability;

/// <summary>
/// The data folder as a hostile user leaves it: links planted where the game writes, pipes and
/// devices where it reads, damaged files that still hold sound values. Nothing outside the
/// folder may change, nothing may hang, and what can be kept is kept.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusewick-hostile-").FullName;
    /// <summary>
    /// Holds the targets of planted links, apart from the data folder, so that a write through a
    /// link shows up here.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("fusewick-outside-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so the sink exists when the log is built
    /// on it.
    /// </summary>
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;

    public HostileFilesTests() => _log = new Log(_capture);

    private string Prefs => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// The test framework makes a new instance for each case and disposes it afterwards, so cases
    /// share no files. A recursive delete removes links themselves and does not follow them.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Takes no folder lock, so a test can open a second store while the first is still in scope.
    /// </summary>
    private PreferenceStore Open() => new(new FilePreferenceBackend(Prefs, _log), _log);

    private string Victim(string name)
    {
        var path = Path.Combine(_outside, name);
        File.WriteAllText(path, "precious");
        return path;
    }

    /// <summary>
    /// The preference file and the three names derived from it with .tmp, .bak and .bak.tmp; a link
    /// is planted at one of them per case.
    /// </summary>
    public static TheoryData<string> PlantedLinks => new()
    {
        PreferenceStore.FileName + ".tmp",
        PreferenceStore.FileName + ".bak",
        PreferenceStore.FileName + ".bak.tmp",
        PreferenceStore.FileName,
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_where_the_prefs_are_written_is_replaced_and_its_target_never_touched(string name)
    {
        var victim = Victim("victim.txt");
        File.CreateSymbolicLink(Path.Combine(_dir, name), victim);

        var store = Open();
        store.SetInt("LevelNum", 6);
        store.Flush();
        // The second save runs with a regular file from the first already in place, so overwriting
        // is covered as well as creating. The changed value shows that this save landed.
        store.SetInt("LevelNum", 7);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(7, Open().GetInt("LevelNum"));
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(Prefs));
    }

    [Fact]
    public void A_dangling_link_at_the_lock_file_creates_nothing_where_it_points()
    {
        // Nothing exists at the target: an ordinary create through the link would make the file
        // there, which the checks at the end would find.
        var target = Path.Combine(_outside, "made-by-the-game");
        File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), target);

        using (var held = DataFolderLock.TryAcquire(_dir))
        {
            Assert.NotNull(held);
            // The lock excludes a second holder even within the same process, and the refusal is a
            // null, not an exception.
            Assert.Null(DataFolderLock.TryAcquire(_dir));
        }

        Assert.False(File.Exists(target));
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(target));
    }

    [Fact]
    public void The_service_log_is_not_appended_through_a_link_and_keeps_one_older_part()
    {
        var victim = Victim("services-victim.txt");
        var path = Path.Combine(_dir, ServiceEventLog.FileName);
        File.CreateSymbolicLink(path, victim);

        // The low rotation size lets 200 short events force a rotation, which the check for the
        // ".1" part confirms.
        var events = new ServiceEventLog(path, rotateAtBytes: 4096);
        for (int i = 0; i < 200; i++) events.Record("Social", $"event {i}");

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(path));
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(path + ".1"));
        // The lower bound shows that the newest event was written after any rotation; the upper
        // one that the current part stays within the limit.
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.Contains("event 199", File.ReadAllText(path));
        // Every event is in one of the two parts or was in a part rotated away, never in the victim.
        Assert.Equal(200, events.Entries.Count);
    }

    [Fact]
    public void The_log_file_is_not_opened_through_a_link()
    {
        var victim = Victim("log-victim.txt");
        var path = Path.Combine(_dir, "fusewick.log");
        File.CreateSymbolicLink(path, victim);

        // Opening fails outright instead of replacing the link, unlike the preferences and the
        // service log. ThrowsAny also accepts exceptions derived from IOException.
        Assert.ThrowsAny<IOException>(() => new FileLogSink(path));
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void Warnings_reach_the_log_file_at_once_and_info_lines_within_the_flush_interval()
    {
        var path = Path.Combine(_dir, "timed.log");
        var now = new DateTime(2026, 12, 24, 12, 0, 0);
        // The lambda captures the variable and not its value, so adding to now moves the sink's
        // clock without any waiting.
        using var sink = new FileLogSink(path, () => now);

        sink.Write(LogLevel.Warning, "disk trouble");
        Assert.Contains("disk trouble", ReadShared(path));

        sink.Write(LogLevel.Info, "level won");
        // Moves the clock by exactly one interval, so a flush must count as due when the elapsed
        // time equals the interval, not only when it exceeds it.
        now += FileLogSink.InfoFlushInterval;
        sink.FlushIfDue();
        Assert.Contains("level won", ReadShared(path));

        // An info line after a quiet second goes out with itself.
        now += FileLogSink.InfoFlushInterval;
        sink.Write(LogLevel.Info, "shop opened");
        Assert.Contains("shop opened", ReadShared(path));
    }

    /// <summary>
    /// The sink still has the file open for writing, so the reader must share write access;
    /// File.ReadAllText does not, and could be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The first value is only a label for failures. The second selects how the file is made, and
    /// when it is neither "fifo" nor "large" it is itself the target of a link.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "a pipe", "fifo" },
        { "a link to /dev/zero", "/dev/zero" },
        { "a link to /dev/urandom", "/dev/urandom" },
        { "a file far too large", "large" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_file_as_the_prefs_is_refused_at_once_moved_aside_and_the_last_good_copy_used(string what, string kind)
    {
        var good = Open();
        good.SetInt("LevelNum", 12);
        // A single save must already leave a good copy, because the main file is deleted next and
        // 12 can then come only from the copy.
        good.Flush();
        File.Delete(Prefs);
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading normally blocks until something writes to it, so a
                // plain open would hang the test here.
                MakeFifo(Prefs);
                break;
            case "large":
                // One byte over the limit, the smallest size that has to be refused.
                File.WriteAllBytes(Prefs, new byte[SafeFile.SmallFileLimit + 1]);
                break;
            default:
                File.CreateSymbolicLink(Prefs, kind);
                break;
        }

        var store = Open();

        Assert.Equal(12, store.GetInt("LevelNum"));
        var error = Assert.Single(_capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("could not be read", error.Message);
        Assert.Contains("last good copy", error.Message);
        Assert.Single(Directory.GetFileSystemEntries(_dir, PreferenceStore.FileName + ".corrupt-*"));
        // The recovered value is not in a main file yet, so the store must count as unsaved or the
        // Flush below would have nothing to do.
        Assert.True(store.IsDirty, what);
        store.Flush();
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(Prefs));
    }

    /// <summary>
    /// Runs the Unix mkfifo command, so it needs a system that has it. The exit code can be read
    /// only after the process has ended.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Each row gives a label, the file's bytes and the text Describe should return. Sound entries
    /// survive beside bad ones: a file cut off inside "CurrentMo" still gives LevelNum=7. When
    /// LevelNum is both the number 4 and the text "four", the number is kept. Nesting 100 levels
    /// deep loses everything, even the LevelNum that follows it.
    /// </summary>
    public static TheoryData<string, byte[], string> SalvageableFiles => new()
    {
        { "invalid UTF-8 in a key", Bytes("{\"version\":1,\"ints\":{\"Level", [0xFF, 0xFE], "\":5,\"CurrentMoney\":700}}"), "CurrentMoney=700" },
        { "an escaped lone surrogate in a key", Bytes("{\"version\":1,\"ints\":{\"\\ud800\":5,\"LevelNum\":3}}"), "LevelNum=3" },
        { "an escaped lone surrogate in a value", Bytes("{\"version\":1,\"ints\":{\"LevelNum\":3},\"strings\":{\"Name\":\"\\udc00x\",\"Hat\":\"cap\"}}"), "LevelNum=3 Hat=cap" },
        { "a level stored as text beside a good one", Bytes("{\"version\":1,\"ints\":{\"LevelNum\":4},\"strings\":{\"LevelNum\":\"four\"}}"), "LevelNum=4" },
        { "a single bad key", Bytes("{\"version\":1,\"ints\":{\"LevelNum\":\"x\",\"CurrentMoney\":900,\"CurHatNum\":2}}"), "CurrentMoney=900 CurHatNum=2" },
        { "cut short after a whole entry", Bytes("{\"version\":1,\"ints\":{\"LevelNum\":7,\"CurrentMo"), "LevelNum=7" },
        { "no version", Bytes("{\"ints\":{\"LevelNum\":3}}"), "LevelNum=3" },
        { "a value nested far too deep", Bytes("{\"version\":1,\"ints\":{\"A\":" + new string('[', 100) + new string(']', 100) + ",\"LevelNum\":9}}"), "" },
    };

    [Theory]
    [MemberData(nameof(SalvageableFiles))]
    public void A_damaged_file_without_a_good_copy_keeps_its_sound_values_and_drops_the_rest(string what, byte[] content, string kept)
    {
        File.WriteAllBytes(Prefs, content);

        var store = Open();

        Assert.Equal(kept, Describe(store, "LevelNum", "CurrentMoney", "CurHatNum", "Name", "Hat"));
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        // The damaged file is set aside byte for byte, so nothing in it is lost to the repair.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var error = Assert.Single(_capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(aside, error.Message);
        // Comparison binds tighter than equality, so this reads as (kept.Length > 0) ==
        // store.IsDirty: the store needs saving only if something was recovered.
        Assert.True(kept.Length > 0 == store.IsDirty, what);

        // The next save writes a whole file with what was kept.
        store.SetInt("Marker", 1);
        // The Marker entry gives the store something to save even in the case where nothing was
        // kept.
        store.Flush();
        Assert.Equal(kept, Describe(Open(), "LevelNum", "CurrentMoney", "CurHatNum", "Name", "Hat"));
        // Still the one error from the first opening, so the rewritten file was read without
        // complaint.
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy_before_its_own_remains()
    {
        var store = Open();
        store.SetInt("LevelNum", 5);
        store.SetInt("CurrentMoney", 300);
        store.Flush();
        store.SetInt("LevelNum", 6);
        store.Flush();
        var saved = File.ReadAllBytes(Prefs);
        // One bad value beside sound ones: the copy, saved whole with the file, knows them all.
        File.WriteAllText(Prefs, "{\"version\":1,\"ints\":{\"LevelNum\":\"six\",\"CurrentMoney\":300}}");

        var reopened = Open();

        // LevelNum is 6 and not 5, so the copy matches the latest save and is not one save behind.
        // Salvaging the damaged file alone would have given only CurrentMoney.
        Assert.Equal("LevelNum=6 CurrentMoney=300", Describe(reopened, "LevelNum", "CurrentMoney"));
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("last good copy", StringComparison.Ordinal));
        reopened.Flush();
        Assert.Equal(saved, File.ReadAllBytes(Prefs));
    }

    [Fact]
    public void With_both_the_file_and_its_copy_damaged_the_sound_values_of_the_file_are_kept()
    {
        File.WriteAllText(Prefs, "{\"version\":1,\"ints\":{\"LevelNum\":8,\"CurrentMoney\":\"lots\"}}");
        // The copy is not JSON at all, which leaves the damaged file as the only source; its text
        // value under "ints" is dropped and LevelNum stays.
        File.WriteAllText(Prefs + ".bak", "\u0000\u0001");

        Assert.Equal("LevelNum=8", Describe(Open(), "LevelNum", "CurrentMoney"));
    }

    /// <summary>
    /// Joins text, raw bytes and text, because a string encoded as UTF-8 cannot produce invalid
    /// bytes such as 0xFF. A null raw part adds nothing.
    /// </summary>
    private static byte[] Bytes(string before, byte[]? raw = null, string after = "")
        => [.. Encoding.UTF8.GetBytes(before), .. raw ?? [], .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// Lists the keys present in the order asked for, not the order in the file, and skips absent
    /// ones: LevelNum 3 and Hat "cap" give "LevelNum=3 Hat=cap".
    /// </summary>
    private static string Describe(PreferenceStore store, params string[] keys)
    {
        var parts = new List<string>();
        foreach (var key in keys)
        {
            if (!store.HasKey(key)) continue;
            // The "\0" default marks a key that has no text value, and such a key is then read as
            // a number.
            var text = store.GetString(key, "\0");
            parts.Add(text == "\0" ? $"{key}={store.GetInt(key)}" : $"{key}={text}");
        }
        return string.Join(' ', parts);
    }
}
