/*
 * Checks how Log hands messages to its sinks, and how the console and file sinks write them.
 * Capture sinks record what arrives, string writers stand in for the console streams, and the file
 * test writes under a temporary folder that Dispose removes.
 */
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder name. Nothing is
    /// created here; the file sink has to do that itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fusewick-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no file leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Messages_reach_every_sink_verbatim_until_removed()
    {
        var first = new CaptureLogSink();
        var second = new CaptureLogSink();
        var log = new Log(first, second);
        // Braces, a percent sign, quotes and a line break would come out changed if the text were
        // treated as a format string.
        const string text = "Level 3 loaded: {0} 100% \"done\"\n  next line";

        log.Info(text);
        log.Warning("w");
        Assert.True(log.RemoveSink(second));
        // The second removal finds nothing to remove and says so by returning false.
        Assert.False(log.RemoveSink(second));
        log.Error("e");

        Assert.Equal([new LogEntry(LogLevel.Info, text), new LogEntry(LogLevel.Warning, "w"), new LogEntry(LogLevel.Error, "e")], first.Entries);
        Assert.Equal([new LogEntry(LogLevel.Info, text), new LogEntry(LogLevel.Warning, "w")], second.Entries);
    }

    [Fact]
    public void A_sink_can_detach_itself_while_a_message_is_delivered()
    {
        var log = new Log();
        var after = new CaptureLogSink();
        var selfRemoving = new SelfRemovingSink(log);
        // Must be added before the other sink: removing an entry during delivery shifts those
        // behind it, and a plain loop by index would then skip the next sink for message "one".
        log.AddSink(selfRemoving);
        log.AddSink(after);

        log.Info("one");
        log.Info("two");

        Assert.Equal(1, selfRemoving.Calls);
        Assert.Equal(2, after.Entries.Count);
    }

    [Theory]
    [InlineData(LogLevel.Info, "hello\n", "")]
    [InlineData(LogLevel.Warning, "", "warning: hello\n")]
    [InlineData(LogLevel.Error, "", "error: hello\n")]
    public void Console_sink_sends_problems_to_stderr_with_a_prefix(LogLevel level, string expectedOut, string expectedErr)
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };

        new ConsoleLogSink(output, error).Write(level, "hello");

        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedErr, error.ToString());
    }

    [Fact]
    public void File_sink_creates_its_folder_appends_and_makes_problems_readable_at_once()
    {
        string path = Path.Combine(_dir, "nested", "game.log");
        // The fixed clock, with its 123 milliseconds, makes the timestamp at the start of the line
        // predictable.
        var clock = new DateTime(2026, 12, 22, 21, 46, 0, 123);

        using (var sink = new FileLogSink(path, () => clock))
        {
            sink.Write(LogLevel.Info, "started");
        }

        // Reopens the same path; two lines below prove that the sink appended instead of starting
        // the file over.
        using (var sink = new FileLogSink(path, () => clock))
        {
            sink.Write(LogLevel.Error, "disk 100% full");

            // Read while still open: the error must already be on disk.
            string[] lines = ReadShared(path);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("2026-12-22 21:46:00.123", lines[0]);
            Assert.Contains("INFO", lines[0]);
            Assert.EndsWith(" started", lines[0]);
            Assert.Contains("ERROR", lines[1]);
            Assert.EndsWith(" disk 100% full", lines[1]);
        }
    }

    /// <summary>
    /// The sink still has the file open for writing, so the reader must share write access or the
    /// open can fail on Windows. Trimming the carriage return makes the EndsWith checks hold with
    /// either line ending.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    private sealed class SelfRemovingSink(Log log) : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            Calls++;
            log.RemoveSink(this);
        }
    }
}
