/*
 * Starts simulations on the fixture content beside the test binaries and reads back from their log
 * what Recorder components wrote.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Tests.Support;

/// <summary>Starts simulations on the small fixture content folder with this assembly's test components.</summary>
public static class TestWorld
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>
    /// Pass the same preference backend to two starts to carry preferences from one launch to the
    /// next.
    /// </summary>
    public static SimulationHost Start(float frameTime = 0.25f, IPreferenceBackend? prefs = null)
        => SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = ContentRoot,
            FrameTime = frameTime,
            Preferences = prefs,
            Assemblies = [typeof(TestWorld).Assembly],
        });

    /// <summary>The recorder lines logged so far, in order ("label:Callback").</summary>
    public static List<string> Events(this SimulationHost sim, string? label = null)
    {
        // A new list on each call, so an earlier result does not grow as the simulation goes on.
        var lines = new List<string>();
        foreach (var entry in sim.Log.Entries)
        {
            if (entry.Level != LogLevel.Info || !entry.Message.StartsWith(Recorder.Prefix, StringComparison.Ordinal)) continue;
            var line = entry.Message[Recorder.Prefix.Length..];
            // The colon belongs to the match: label "a" must not pick up the lines of "ab".
            if (label is null || line.StartsWith(label + ":", StringComparison.Ordinal)) lines.Add(line);
        }
        return lines;
    }
}
