/*
 * Checks the "[Class.Operation]" tag put before each log line. Tagger writes lines from several
 * kinds of call, and the test compares level and text with the captured log in the order written.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>Log tags name the component's class and the operation that wrote the line, taken from the caller.</summary>
public class LogTagTests
{
    public sealed class Tagger : Behaviour
    {
        protected override void Awake() => LogWarning("woke without a target;");

        public void Dress() => LogError("no path to dress;");

        /// <summary>
        /// The lambda runs after this method has returned, yet its line is still tagged Later, the
        /// method it is written in.
        /// </summary>
        public void Later(List<Action> queue) => queue.Add(() => LogInfo("ran later;"));

        public void Named() => LogError("named by hand;", "Renamed");
    }

    [Fact]
    public void EachLineCarriesTheClassAndTheOperationItWasWrittenIn()
    {
        using var sim = TestWorld.Start();
        // Adding the component runs Awake, so its warning is the first entry expected.
        var tagger = new GameObject("t").AddComponent<Tagger>();
        tagger.Dress();
        var queue = new List<Action>();
        tagger.Later(queue);
        queue[0]();
        tagger.Named();

        // The filter on the tag's start keeps lines logged by anything else out of the comparison.
        Assert.Equal(
            [(LogLevel.Warning, "[Tagger.Awake] woke without a target;"), (LogLevel.Error, "[Tagger.Dress] no path to dress;"), (LogLevel.Info, "[Tagger.Later] ran later;"), (LogLevel.Error, "[Tagger.Renamed] named by hand;")],
            sim.Log.Entries.Where(e => e.Message.StartsWith("[Tagger.", StringComparison.Ordinal)).Select(e => (e.Level, e.Message)));
        Assert.Equal("[Exploder.Explode]", Explode());
    }

    /// <summary>
    /// Its own name is what should appear as the operation, so renaming it changes the expected
    /// tag.
    /// </summary>
    private static string Explode() => Log.Tag("Exploder");
}
