/*
 * Checks the shared object that runs coroutines across scene loads and the progress reports it
 * gives for an operation. Each test starts a watch on a ManualOperation, whose progress and end
 * the test sets by hand, then steps frames and compares the reports collected in order. Completion
 * is noticed when a frame runs, except for an operation already finished at the start.
 */
using System.Globalization;
using Fusewick.Game.Tests.Framework.Support;
using Halvery.Externals;

namespace Fusewick.Game.Tests.Framework;

public class CoroutinesHolderTests
{
    [Fact]
    public void Holder_is_made_once_and_its_routines_outlive_a_scene_load()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("alpha");

        var holder = CoroutinesHolder.Instance;
        Assert.Same(holder, CoroutinesHolder.Instance);
        Assert.Equal("CoroutinesHolder", holder.GameObject.Name);
        Assert.Same(sim.Engine.Scenes.PersistentScene, holder.GameObject.Scene);
        Assert.Equal(1, sim.Log.Count("Creating instance of type: Halvery.Externals.CoroutinesHolder;"));

        var operation = new ManualOperation();
        bool completed = false;
        // Started in alpha and finished only after beta has loaded, so completion proves that the
        // routine was not stopped with the scene.
        holder.StartOperationCoroutine(operation, null, () => completed = true);
        sim.Load("beta");
        operation.Finish();
        sim.Step();

        Assert.True(completed);
        Assert.Same(holder, CoroutinesHolder.Instance);
        // Matches a shorter text than the check above, so creating any type would raise the count.
        Assert.Equal(1, sim.Log.Count("Creating instance of type"));
    }

    [Fact]
    public void A_holder_placed_in_a_scene_becomes_the_instance_and_survives_loads()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("scenes/holder.json");
        var placed = sim.Require("PlacedHolder").GetComponent<CoroutinesHolder>();

        sim.Load("alpha");

        Assert.Same(placed, CoroutinesHolder.Instance);
        Assert.False(sim.Log.Contains("Creating instance"));
    }

    [Fact]
    public void Watching_an_operation_that_is_already_done_reports_one_then_completes_at_once()
    {
        using var sim = FrameworkWorld.Start();
        var operation = new ManualOperation();
        operation.Finish();
        var reports = new List<string>();

        CoroutinesHolder.Instance.StartOperationCoroutine(operation, p => reports.Add(Format(p)), () => reports.Add("done"));

        // No frame has been stepped yet: both reports came from within the start call. The three
        // frames below show that nothing is reported twice.
        Assert.Equal(["1", "done"], reports);
        sim.Step(3);
        Assert.Equal(2, reports.Count);
    }

    // Each number is the operation's progress during one frame; then it finishes.
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, "1,done")]
    [InlineData(new[] { 0.5f, 0.50005f, 0.5002f }, "0.5,0.5002,1,done")]
    [InlineData(new[] { 0.3f, 0.3f, 0.6f, 0.6f }, "0.3,0.6,1,done")]
    [InlineData(new[] { 0.00005f, 0.0002f }, "0.0002,1,done")]
    [InlineData(new[] { 1f }, "1,1,done")]
    public void Progress_is_reported_when_it_moves_by_at_least_a_ten_thousandth_and_always_ends_with_one(float[] frames, string expected)
    {
        using var sim = FrameworkWorld.Start();
        var operation = new ManualOperation();
        var reports = new List<string>();
        CoroutinesHolder.Instance.StartOperationCoroutine(operation, p => reports.Add(Format(p)), () => reports.Add("done"));

        foreach (var progress in frames)
        {
            operation.Report(progress);
            sim.Step();
        }
        // Even a progress of 1 does not complete the watch; only Finish does. That is why the last
        // case reports 1 twice, once as progress and once at the end.
        Assert.DoesNotContain("done", reports);
        operation.Finish();
        sim.Step(3);

        // For the second case 0.5 is reported, 0.50005 is skipped as a move of only 0.00005,
        // 0.5002 is reported, and finishing adds 1. Zeros report nothing, because progress is
        // taken to start at 0.
        Assert.Equal(expected, string.Join(",", reports));
    }

    [Fact]
    public void An_operation_stuck_at_zero_reports_nothing_until_it_is_done()
    {
        using var sim = FrameworkWorld.Start();
        var operation = new ManualOperation();
        var reports = new List<string>();
        CoroutinesHolder.Instance.StartOperationCoroutine(operation, p => reports.Add(Format(p)), () => reports.Add("done"));

        sim.Step(40);
        Assert.Empty(reports);

        operation.Finish();
        sim.Step();
        Assert.Equal(["1", "done"], reports);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine; a comma would also
    /// clash with the separator in the expected lists.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
