/*
 * Follows one notice through a scene change and a pause until it removes itself, reading its text
 * through the ShownText helper.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Desktop.Tests;

/// <summary>The banner that tells the player, once, why progress is not being saved.</summary>
public class FolderNoticeTests
{
    private const string Scene = """{ "objects": [ { "id": "a", "name": "A" } ] }""";

    [Fact]
    public void TheNoticeIsShownOnceAcrossSceneChangesAndGoesAwayEvenWhileTheGameIsPaused()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { FrameTime = 0.1f });
        sim.LoadText(Scene, "first");
        FolderNotice.Show(sim.Engine, "Progress is not being saved: the data folder x cannot be used (the disk is full).");
        sim.Step();

        Assert.Equal("Progress is not being saved: the data folder x cannot be used (the disk is full).", ShownText(sim));
        sim.LoadText(Scene, "second");
        Assert.NotNull(ShownText(sim));

        // The shop stops game time; the notice keeps its own.
        sim.Engine.Time.TimeScale = 0f;
        // With the time scale at 0, a notice that counted game time would never leave. The extra
        // half second is five frames of 0.1, enough to pass the limit despite rounding.
        sim.StepSeconds(FolderNotice.ShownSeconds + 0.5f);
        Assert.Null(ShownText(sim));
        Assert.Null(sim.Find<FolderNotice>());
    }

    /// <summary>
    /// Gives null when no notice exists. Otherwise the notice must have exactly one active label
    /// beneath it, or Assert.Single fails the test.
    /// </summary>
    private static string? ShownText(SimulationHost sim)
    {
        var notice = sim.Find<FolderNotice>();
        if (notice is null) return null;
        var labels = new List<Label>();
        notice.GameObject.GetComponentsInChildren(labels, includeInactive: false);
        return Assert.Single(labels).Text;
    }
}
