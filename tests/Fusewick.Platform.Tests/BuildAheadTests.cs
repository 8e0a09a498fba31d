using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>A scene built ahead (on a host's worker while its window opens) is what its next load puts in place.</summary>
public class BuildAheadTests
{
    // "boot": the boot scene loads between; "other": another scene does, which drops what was built ahead.
    [Theory]
    [InlineData("boot", true)]
    [InlineData("other", false)]
    [InlineData("none", true)]
    public void TheNextLoadOfTheSceneUsesTheObjectsBuiltAhead(string between, bool used)
    {
        using var sim = TestWorld.Start();
        var scenes = sim.Engine.Scenes;
        var worker = new Thread(() => scenes.BuildAhead(1));
        worker.Start();
        worker.Join();
        // Made after the build: anything built before it has a lower id.
        var marker = new GameObject("Marker");
        Assert.Empty(sim.Events("second-b"));

        if (between == "boot") sim.Load("scenes/first.json");
        if (between == "other") sim.LoadText("""{ "objects": [ { "name": "Elsewhere" } ] }""");
        sim.Load("scenes/second.json");

        var b = sim.Require("B");
        Assert.Equal("Marker", b.Tag);
        Assert.Equal(used, b.InstanceId < marker.InstanceId);
        // Woken once, by the load, never by the build.
        Assert.Equal(1, sim.Events("second-b").Count(e => e == "second-b:Awake"));
    }
}
