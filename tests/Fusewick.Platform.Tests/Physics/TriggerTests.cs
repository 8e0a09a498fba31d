/*
 * Steps simulated worlds in 0.02 s ticks and checks which enter and exit callbacks trigger
 * colliders raise, and in what order. A test builds its colliders with the Box and Ball fixtures,
 * attaches a TriggerProbe to those it watches, then steps the simulation and reads the probe's
 * Events, strings such as "enter:runner". Because whole lists are usually compared, a missing,
 * repeated or reordered callback fails the test. Movement comes from components (SplineWalker,
 * Slider, Pusher) or from setting a position between steps. Each test makes and disposes its own
 * simulation, so no world is carried from one to the next.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other. That matters here because
/// one test below measures allocated bytes.
/// </summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class TriggerTests
{
    /// <summary>
    /// Returns the probe rather than the object, so a test can keep it and read its events later,
    /// even after the object is gone. It is attached before the first step, so the list starts with
    /// the first contact.
    /// </summary>
    private static TriggerProbe Probe(GameObject go) => go.AddComponent<TriggerProbe>();

    private static void NoErrors(Simulation.SimulationHost sim)
        => Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);

    [Fact]
    public void FixedTriggerSeesAColliderCarriedByItsWalker()
    {
        using var sim = TestWorld.Start(0.02f);
        var gate = Probe(Box("gate", Vector3.Zero, trigger: true));
        var path = new GameObject("path").AddComponent<Spline>();
        path.SetPoints(new SplinePoint(new Vector3(-5, 0, 0)), new SplinePoint(new Vector3(5, 0, 0)));
        var runner = Ball("runner", new Vector3(-5, 0, 0));
        var walker = runner.AddComponent<SplineWalker>();
        walker.Spline = path;
        walker.speed = 2f;
        var runnerProbe = Probe(runner);

        // The path is 10 units long and the speed is 2, so the runner needs 5 s; 6 s takes it
        // right through the gate.
        sim.StepSeconds(6f);

        Assert.Equal(["enter:runner", "exit:runner"], gate.Events);
        Assert.Equal(["enter:gate", "exit:gate"], runnerProbe.Events);
        // Reported on the first step at which they touch (1 apart) and the first at which they no longer do.
        Assert.InRange(gate.OtherPositions[0].X, -1.0001f, -1f + 0.041f);
        // A step moves the runner 2 * 0.02 = 0.04 units, so a report can come at most that far
        // past the exact touching distance. The extra 0.001 absorbs float rounding.
        Assert.InRange(gate.OtherPositions[1].X, 1f, 1f + 0.041f);
    }

    [Fact]
    public void APooledColliderSwitchedOnAgainStillMeetsTriggersAndCostsNothingNew()
    {
        using var sim = TestWorld.Start(0.02f);
        var fire = Probe(Ball("fire", new Vector3(0, 0, 0), radius: 1f, trigger: true));
        var piece = Ball("piece", new Vector3(10, 0, 0), radius: 0.2f);
        // Lets the world settle with the piece out of reach, so the first enter comes from the
        // first cycle.
        sim.Step(2);

        // A pooled piece is switched on where it is needed, then off again, over and over.
        void Cycle()
        {
            // The piece is moved only while it is off, so it jumps from 10 to 0.5 without sweeping
            // through the space between. At 0.5 it lies well inside the combined radius of 1 +
            // 0.2.
            piece.SetActive(false);
            piece.Transform.Position = new Vector3(0.5f, 0, 0);
            piece.SetActive(true);
            sim.Step(2);
            piece.SetActive(false);
            piece.Transform.Position = new Vector3(10, 0, 0);
            piece.SetActive(true);
            sim.Step(2);
        }
        Cycle(); // the first round grows lists to size
        // The counter covers the current thread only, so allocations made by other threads don't
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One warm-up round plus 20 measured ones, with one enter in each.
        Assert.Equal(21, fire.Events.Count(e => e == "enter:piece"));
        // The limit is 4200 B over the 20 measured rounds, about 210 B a round, so lists or pairs
        // rebuilt at each switch-on would soon exceed it.
        Assert.True(allocated < 21 * 200, $"{allocated} B for 20 switch-ons");
        NoErrors(sim);
    }

    [Theory]
    [InlineData(BodyKind.Fixed, BodyKind.Fixed)]
    [InlineData(BodyKind.Fixed, BodyKind.Kinematic)]
    [InlineData(BodyKind.Fixed, BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic, BodyKind.Fixed)]
    [InlineData(BodyKind.Kinematic, BodyKind.Kinematic)]
    [InlineData(BodyKind.Kinematic, BodyKind.Dynamic)]
    [InlineData(BodyKind.Dynamic, BodyKind.Fixed)]
    [InlineData(BodyKind.Dynamic, BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic, BodyKind.Dynamic)]
    public void EveryPairingOfBodiesEntersAndLeaves(BodyKind triggerKind, BodyKind otherKind)
    {
        using var sim = TestWorld.Start(0.02f);
        // Gravity is off for both boxes so that a dynamic one stays on the line where they meet
        // instead of falling away from it.
        var volume = Probe(Box("volume", Vector3.Zero, kind: triggerKind, trigger: true, gravity: false));
        var visitor = Box("visitor", new Vector3(-3, 0, 0), kind: otherKind, gravity: false);
        visitor.AddComponent<Slider>().Velocity = new Vector3(3, 0, 0);
        var visitorProbe = Probe(visitor);

        // At 3 units per second the visitor goes from -3 to about 3, passing the volume's centre
        // after 1 s, so both the enter and the exit fall inside the run.
        sim.StepSeconds(2f);

        Assert.Equal(["enter:visitor", "exit:visitor"], volume.Events);
        Assert.Equal(["enter:volume", "exit:volume"], visitorProbe.Events);
    }

    [Fact]
    public void KinematicVolumeDrivenByMovesPassesOverFixedPieces()
    {
        using var sim = TestWorld.Start(0.02f);
        var fire = Box("fire", Vector3.Zero, kind: BodyKind.Kinematic, trigger: true);
        var pusher = fire.AddComponent<Pusher>();
        pusher.Target = new Vector3(10, 0, 0);
        pusher.Speed = 3f;
        var fireProbe = Probe(fire);
        var pieces = new List<TriggerProbe>();
        // The pieces stand at 2, 5 and 8. With 3 units between them the fire has left one before
        // it reaches the next, which is why the expected list alternates strictly between enter
        // and exit.
        for (int i = 1; i <= 3; i++) pieces.Add(Probe(Box($"piece{i}", new Vector3(3 * i - 1, 0, 0))));

        // Ten units at speed 3 take about 3.33 s. The time left over shows that the pusher stops
        // on its target instead of running past it, as the last assertion checks.
        sim.StepSeconds(4f);

        Assert.Equal(["enter:piece1", "exit:piece1", "enter:piece2", "exit:piece2", "enter:piece3", "exit:piece3"], fireProbe.Events);
        foreach (var piece in pieces) Assert.Equal(["enter:fire", "exit:fire"], piece.Events);
        Assert.Equal(10f, fire.Transform.Position.X, 4);
    }

    /// <summary>
    /// Three ways to take a collider out of the world: switch off its whole object, switch off the
    /// collider alone, or destroy the object.
    /// </summary>
    public enum Removal { Deactivate, DisableCollider, Destroy }

    [Theory]
    [InlineData("item", Removal.Deactivate)]
    [InlineData("item", Removal.DisableCollider)]
    [InlineData("item", Removal.Destroy)]
    [InlineData("volume", Removal.Deactivate)]
    [InlineData("volume", Removal.DisableCollider)]
    [InlineData("volume", Removal.Destroy)]
    public void ColliderTakenAwayInsideATriggerLeavesNoPairBehind(string side, Removal removal)
    {
        using var sim = TestWorld.Start(0.02f);
        var volume = Box("volume", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var item = Box("item", Vector3.Zero);
        var volumeProbe = Probe(volume);
        var itemProbe = Probe(item);
        // One step is enough to form the pair, because the boxes overlap from the start.
        sim.Step();
        Assert.Equal(["enter:item"], volumeProbe.Events);
        var removed = side == "item" ? item : volume;

        switch (removal)
        {
            case Removal.Deactivate: removed.SetActive(false); break;
            case Removal.DisableCollider: removed.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.Destroy: sim.Engine.Destroy(removed); break;
        }
        sim.Step(5);

        // No exit for a collider taken away, on either side, and nothing left paired.
        Assert.Equal(["enter:item"], volumeProbe.Events);
        Assert.Equal(["enter:volume"], itemProbe.Events);
        // Looks at the world's own pair count, since a stale pair could stay there without raising
        // any callback.
        Assert.Equal(0, sim.World().TriggerPairCount);

        if (removal == Removal.Destroy)
        {
            var stayed = side == "item" ? volume : item;
            // The newcomer takes over the role of the destroyed object: it is a trigger only when
            // the volume was removed, so the new pair still has exactly one trigger. A pair left
            // over from the destroyed collider could hide this enter.
            var newcomer = Box(side == "item" ? "item2" : "volume2", Vector3.Zero, new Vector3(3, 3, 3), trigger: side == "volume");
            sim.Step();
            Assert.Equal($"enter:{newcomer.Name}", stayed.GetComponent<TriggerProbe>()!.Events[^1]);
        }
        else
        {
            // Switching back on must undo the same thing that was switched off.
            if (removal == Removal.Deactivate) removed.SetActive(true);
            else removed.GetComponent<BoxCollider>()!.Enabled = true;
            sim.Step();
            // Ten units is far outside the 3-unit volume, so this is an ordinary departure and
            // does raise an exit. The lists therefore read enter, enter, exit, with no exit for
            // the removal between the two enters.
            item.Transform.Position = new Vector3(10, 0, 0);
            sim.Step();
            Assert.Equal(["enter:item", "enter:item", "exit:item"], volumeProbe.Events);
            Assert.Equal(["enter:volume", "enter:volume", "exit:volume"], itemProbe.Events);
        }
        NoErrors(sim);
    }

    [Fact]
    public void ColliderSwitchedOffAndOnWithinAFrameEntersAfresh()
    {
        using var sim = TestWorld.Start(0.02f);
        var volume = Probe(Box("volume", Vector3.Zero, new Vector3(3, 3, 3), trigger: true));
        var piece = Box("piece", Vector3.Zero);
        sim.Step();

        // No step runs between the two calls, so the world can't notice the gap by comparing
        // overlaps from step to step. A second enter is still expected, with no exit before it.
        piece.SetActive(false);
        piece.SetActive(true);
        sim.Step();

        Assert.Equal(["enter:piece", "enter:piece"], volume.Events);
    }

    [Fact]
    public void CallbacksMayDestroyAndMakeCollidersMidStep()
    {
        using var sim = TestWorld.Start(0.02f);
        var volume = Probe(Box("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        volume.Hook = (probe, other, enter) =>
        {
            // Reacting only to the visitor's enter keeps the spawned ball from setting off further
            // spawns.
            if (!enter || other.Name != "visitor") return;
            // Removes the collider while its own enter is still being reported, so the step must
            // cope with its colliders changing under it. The visitor gets no exit afterwards.
            sim.Engine.DestroyImmediate(other.GameObject);
            Ball("spawn", Vector3.Zero, kind: BodyKind.Dynamic);
        };
        Box("visitor", new Vector3(0.5f, 0, 0));
        var bystander = Probe(Box("bystander", new Vector3(-0.5f, 0, 0)));

        sim.Step(3);

        // The bystander must still get its enter although the visitor vanished mid-step, and the
        // new ball must be noticed within the three steps.
        Assert.Equal(["enter:visitor", "enter:bystander", "enter:spawn"], volume.Events);
        Assert.Equal(["enter:volume"], bystander.Events);
        NoErrors(sim);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void LayersKeptApartByTheMatrixDoNotTrigger(bool ignore, int expectedEnters)
    {
        using var sim = TestWorld.Start(0.02f);
        const int water = 4, projectiles = 8;
        sim.World().IgnoreLayerCollision(water, projectiles, ignore);
        var volume = Probe(Box("volume", Vector3.Zero, trigger: true, layer: water));
        Box("shard", Vector3.Zero, layer: projectiles);
        // Stays off both named layers and must trigger in both rows, which shows that the setting
        // separates only the given pair of layers.
        Box("plain", new Vector3(0.2f, 0, 0));

        sim.Step();

        Assert.Equal(expectedEnters, volume.Events.Count(e => e == "enter:shard"));
        Assert.Contains("enter:plain", volume.Events);
    }

    [Fact]
    public void TwoTriggersMeetOnceForEachSide()
    {
        using var sim = TestWorld.Start(0.02f);
        var a = Probe(Box("a", Vector3.Zero, trigger: true));
        var b = Probe(Box("b", new Vector3(0.5f, 0, 0), trigger: true));

        // The overlap lasts for all three steps, yet a side must report it once and not once a
        // step.
        sim.Step(3);

        Assert.Equal(["enter:b"], a.Events);
        Assert.Equal(["enter:a"], b.Events);
    }
}
