/*
 * Plays the sample UI scene through simulated clicks and checks its grid, its collect button, its
 * cell selection and the allocations of a UI frame. LoadSample runs one frame before returning, so
 * that Centre can read laid-out rectangles and turn an object path into a click position. Results
 * are read from both the UiSampleScreen component and the labels and bar the player sees.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Showcase.Tests;

/// <summary>The shipped sample screen, played headless.</summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class SampleScreenTests
{
    private static SimulationHost LoadSample()
    {
        var sim = SimulationHost.Start(new SimulationOptions { Assemblies = ShowcaseWorld.Assemblies });
        sim.Load("showcase/sample-ui.json");
        sim.Step();
        return sim;
    }

    [Fact]
    public void It_loads_cleanly_with_six_cells_in_rows_of_three()
    {
        using var sim = LoadSample();

        Assert.DoesNotContain(sim.Log.Entries, e => e.Level >= LogLevel.Warning);
        // Goes up from the screen object to its parent and then down by a relative path to reach
        // the shelf.
        var shelf = sim.Require("Sample UI/Screen").Transform.Parent!.Find("Panel/Shelf")!;
        var cells = Enumerable.Range(0, shelf.ChildCount).Select(i => shelf.GetChild(i).GameObject).ToList();
        Assert.Equal(["Cell0", "Cell1", "Cell2", "Cell3", "Cell4", "Cell5"], cells.Select(c => c.Name));
        var rects = cells.Select(c => c.GetComponent<UiRect>()!.ScreenRect).ToList();
        // X must grow along a row and Y must match within it. Cell3 shares Cell0's column and
        // starts below its bottom edge, which proves the wrap after three.
        Assert.True(rects[0].X < rects[1].X && rects[1].X < rects[2].X);
        Assert.Equal(rects[0].Y, rects[2].Y);
        Assert.Equal(rects[0].X, rects[3].X);
        Assert.True(rects[3].Y > rects[0].Bottom);
    }

    [Fact]
    public void The_collect_button_counts_the_coins_up_and_fills_the_chest_bar()
    {
        using var sim = LoadSample();
        var screen = sim.Find<UiSampleScreen>()!;
        var chest = sim.Require("Sample UI/Panel/ChestTrack/ChestBar").GetComponent<Slider>()!;
        var coins = sim.Require("Sample UI/CoinPill/CoinsLabel").GetComponent<Label>()!;
        // Taken before the click because the check below is on the gain of 0.1, not on a fixed end
        // value.
        float before = chest.Value;

        sim.Click(Centre(sim, "Sample UI/Panel/Collect"));
        // The coins count up over several frames, so the final amount is read only after a second
        // of play.
        sim.StepSeconds(1f);

        Assert.Equal(1350, screen.Coins);
        Assert.Equal("1,350", coins.Text);
        Assert.Equal(before + 0.1f, chest.Value, 0.001f);
    }

    [Fact]
    public void Clicking_a_cell_selects_it()
    {
        using var sim = LoadSample();
        var screen = sim.Find<UiSampleScreen>()!;

        sim.Click(Centre(sim, "Sample UI/Panel/Shelf/Cell4"));

        Assert.Equal(4, screen.Selected);
        Assert.Contains("SELECTED", sim.Require("Sample UI/Panel/Shelf/Cell4/Price").GetComponent<Label>()!.Text);
        Assert.DoesNotContain("SELECTED", sim.Require("Sample UI/Panel/Shelf/Cell0/Price").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Laying_out_routing_the_pointer_and_listing_the_draws_allocate_nothing_per_frame()
    {
        using var sim = LoadSample();
        var ui = UiSystem.Of(sim.Engine);
        IEngineSystem step = ui;
        // Resting the pointer on a cell gives the routing an element to find in the measured
        // frames.
        sim.Input.PointerPosition = Centre(sim, "Sample UI/Panel/Shelf/Cell1");
        // Warm-up rounds let one-time costs such as list growth and JIT work happen before the
        // counter is read.
        for (int i = 0; i < 3; i++)
        {
            step.LateFrame();
            ui.BuildDrawList();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            step.LateFrame();
            ui.BuildDrawList();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards the zero above: a nearly empty draw list would also allocate nothing.
        Assert.True(ui.BuildDrawList().Count > 40);
    }

    private static Vector2 Centre(SimulationHost sim, string path) => sim.Require(path).GetComponent<UiRect>()!.ScreenRect.Center;
}
