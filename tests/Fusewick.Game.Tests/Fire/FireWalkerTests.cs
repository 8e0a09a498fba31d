/*
 * Tests the fire on the small scene from FireWorld, where it walks a 20 m path back to its start
 * at 10 m/s. The first group covers the walk: starting, stopping, flames and the callback run on
 * touching an explosive. The second covers burning, where a touched object shrinks to zero over a
 * set duration. Some tests let the fire meet objects through the physics, others call Touch
 * directly to control the exact frame. Frame times are chosen so that positions and scales can be
 * worked out by hand.
 */
using System.Numerics;
using Fusewick.Platform.Particles;
using HALVERY.HC.Fusewick;
using static Fusewick.Game.Tests.Fire.FireWorld;

namespace Fusewick.Game.Tests.Fire;

public class FireWalkerTests
{
    [Fact]
    public void TheFireTakesTheChosenVariantsPathAndWaitsUntilItIsStarted()
    {
        using var sim = FireWorld.Start();
        var walker = sim.FireWalkerPath();
        sim.Step();
        // The scene gives the walker the decoy spline, so this passes only if the fire swaps in
        // the path listed in the variants container.
        Assert.Same(sim.Object("Path").GetComponent<Fusewick.Platform.Paths.Spline>(), walker.Spline);
        sim.StepSeconds(1f);
        Assert.False(sim.Fire().IsWalking);
        // The fire still sits 3 m below the path where the scene placed it, so nothing has moved
        // it onto the path before the start.
        Assert.Equal(new Vector3(0, -3, -PathLength), sim.Object("Fire").Transform.Position);
        Assert.False(sim.Object("Flames").GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void AFireThatReachesTheStartWithoutAnExplosiveStopsThereWithItsFlamesOn()
    {
        using var sim = FireWorld.Start(frameTime: 0.1f);
        var fire = sim.Fire();
        int calls = 0;
        fire.StartWalking(() => calls++);
        var flames = sim.Object("Flames").GetComponent<ParticleSystem>()!;
        var child = sim.Object("Child Flames").GetComponent<ParticleSystem>()!;
        Assert.True(flames.IsPlaying && child.IsPlaying);

        sim.Step(5); // 10 m/s from the end of 20 m
        // Five frames of 0.1 s at 10 m/s cover 5 m, from -20 to -15.
        Assert.Equal(-15f, sim.Object("Fire").Transform.Position.Z, 3);
        Assert.True(fire.IsWalking);
        // The remaining 15 m take 1.5 s, so two seconds are enough to arrive and to show that the
        // fire stays there.
        sim.StepSeconds(2f);
        Assert.False(fire.IsWalking);
        Assert.True(fire.IsReach);
        Assert.Equal(0f, sim.FireWalkerPath().NormalizedPosition);
        Assert.Equal(Vector3.Zero, sim.Object("Fire").Transform.Position);
        Assert.Equal(0, calls);
        Assert.True(fire.IsBurning && flames.IsPlaying && child.IsEmitting);
    }

    [Fact]
    public void ASecondStartWalkingChangesNothingNotEvenTheCallback()
    {
        using var sim = FireWorld.Start();
        var fire = sim.Fire();
        int first = 0, second = 0;
        fire.StartWalking(() => first++);
        sim.Step(3);
        // The flames are put out first, so a second start that took effect would show by lighting
        // them again.
        fire.StopBurning();
        fire.StartWalking(() => second++);
        Assert.False(fire.IsBurning);
        Assert.False(sim.Object("Flames").GetComponent<ParticleSystem>()!.IsPlaying);

        // The End object has no collider, so the touch is made by hand; only the callback stored
        // by the first start may run.
        fire.Touch(sim.Object("End").Tagged(FireWalker.ExplodeTriggerTag));
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void StopBurningStopsTheEmissionButNotTheWalkOrTheBurns()
    {
        using var sim = FireWorld.Start(frameTime: 0.1f, extra: Piece("powder", -15f));
        var fire = sim.Fire();
        fire.StartWalking(null);
        sim.Step(6);
        var flames = sim.Object("Flames").GetComponent<ParticleSystem>()!;
        int alive = flames.ParticleCount;
        Assert.True(alive > 0);
        // The sixth frame puts the fire at -14, past the powder at -15, so its burn has begun.
        Assert.Single(fire.BurningObjects);

        fire.StopBurning();
        sim.Step();
        Assert.False(flames.IsEmitting);
        Assert.False(sim.Object("Child Flames").GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.True(flames.ParticleCount > 0); // the flames already out live on
        Assert.True(fire.IsWalking);
        Assert.Equal(-13f, sim.Object("Fire").Transform.Position.Z, 3); // still 1 m a frame
        Assert.True(sim.Object("powder").Transform.LocalScale.X < 1f);
    }

    [Fact]
    public void ReachStopsTheWalkWhereTheFireIs()
    {
        using var sim = FireWorld.Start(frameTime: 0.1f);
        var fire = sim.Fire();
        fire.StartWalking(null);
        sim.Step(4);
        fire.Reach();
        var stoppedAt = sim.Object("Fire").Transform.Position;
        sim.Step(10);
        Assert.False(fire.IsWalking);
        // IsReach stays false because the fire was halted on the way and did not arrive at the
        // path's start.
        Assert.False(fire.IsReach);
        Assert.Equal(stoppedAt, sim.Object("Fire").Transform.Position);
        Assert.True(fire.IsBurning);
    }

    [Fact]
    public void WalkingOverTheExplosiveCallsBackOnceBurnsNothingAndWalksOn()
    {
        using var sim = FireWorld.Start(frameTime: 0.05f, extra: Piece("keg", -8f, tag: FireWalker.ExplodeTriggerTag));
        var fire = sim.Fire();
        int calls = 0;
        fire.StartWalking(() => calls++);
        Assert.True(sim.RunUntil(() => calls > 0, 2f));
        // The radii 0.5 and 0.2 touch 0.7 m before the keg, at -8.7. The fire moves 0.5 m a frame,
        // so -8.5 is the first position inside that reach.
        Assert.InRange(sim.Object("Fire").Transform.Position.Z, -8.8f, -8f); // met at the rim of both spheres
        Assert.Empty(fire.BurningObjects);

        sim.StepSeconds(2f);
        Assert.Equal(1, calls);
        // The explosive must not shrink like powder: touching it runs the callback and nothing
        // else here.
        Assert.Equal(Vector3.One, sim.Object("keg").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, sim.Object("Fire").Transform.Position);
    }

    [Fact]
    public void AnExplosiveEnteringAnIdleFireCallsTheStoredCallbackOnEveryEntry()
    {
        // The keg starts 10 m beyond the fire, out of contact, and is then moved by hand to create
        // each entry.
        using var sim = FireWorld.Start(frameTime: 0.1f, extra: Piece("keg", -30f, tag: FireWalker.ExplodeTriggerTag));
        var fire = sim.Fire();
        var keg = sim.Object("keg").Transform;
        keg.Position = new Vector3(0, -3, -PathLength);
        sim.Step(2);
        Assert.Empty(fire.BurningObjects); // with nothing stored, a touch of the explosive does nothing

        int calls = 0;
        fire.StartWalking(() => calls++);
        // Starting stores the callback and Reach halts the walk at once, which leaves an idle fire
        // that still has something to call.
        fire.Reach();
        keg.Position = new Vector3(0, 0, -40);
        sim.Step(2);
        Assert.Equal(0, calls); // it has left: no exit callback of ours

        var fireAt = sim.Object("Fire").Transform.Position;
        for (int entry = 1; entry <= 2; entry++)
        {
            keg.Position = fireAt;
            sim.Step(2);
            Assert.Equal(entry, calls);
            // The keg has to leave before the next round, otherwise its return would not count as
            // a new entry.
            keg.Position = new Vector3(0, 0, -40);
            sim.Step(2);
        }
        Assert.False(fire.IsWalking);
        Assert.Empty(fire.BurningObjects);
    }

    /// <summary>
    /// Each frame takes frame time / duration off the factor: 0.2 / 0.5 is 0.4, giving 0.6, 0.2 and
    /// then 0, held there instead of going to -0.2. A duration of 0 must reach 0 on the first
    /// frame.
    /// </summary>
    public static TheoryData<float, float, float[]> BurnSteps => new()
    {
        // frame time, burning duration, the scale factor after each frame; removed on the frame after 0
        { 0.2f, 0.5f, [0.6f, 0.2f, 0f] },
        { 0.25f, 1f, [0.75f, 0.5f, 0.25f, 0f] },
        { 0.1f, 0.1f, [0f] },
        { 0.1f, 0f, [0f] },
    };

    [Theory]
    [MemberData(nameof(BurnSteps))]
    public void ATouchedObjectShrinksLinearlyToZeroAndIsRemovedTheFrameAfter(float frameTime, float duration, float[] factors)
    {
        using var sim = FireWorld.Start(frameTime: frameTime, burningDuration: duration, extra: Piece("powder", -40f, scale: 2f));
        var fire = sim.Fire();
        var powder = sim.Object("powder");
        // Unequal axes show that the whole starting scale is multiplied by the factor, not
        // replaced by one uniform value.
        powder.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        fire.Touch(powder);
        foreach (var factor in factors)
        {
            sim.Step();
            // The burn is still listed on the frame that reaches zero; it is dropped on the next
            // one.
            Assert.Single(fire.BurningObjects);
            AssertScale(new Vector3(2f, 1f, 0.5f) * factor, powder.Transform.LocalScale);
        }
        sim.Step();
        Assert.Empty(fire.BurningObjects);
        Assert.Equal(Vector3.Zero, powder.Transform.LocalScale);
        Assert.True(powder.ActiveSelf); // burnt objects stay in the scene
    }

    [Fact]
    public void AnObjectTouchedTwiceGetsTwoBurnsEachFromTheScaleOfItsOwnFirstStep()
    {
        using var sim = FireWorld.Start(frameTime: 0.2f, burningDuration: 0.5f, extra: Piece("powder", -40f));
        var fire = sim.Fire();
        var powder = sim.Object("powder").Transform;
        fire.Touch(powder.GameObject);
        sim.Step();
        fire.Touch(powder.GameObject);
        // The older burn writes first each frame; the newer one took 0.2 as its start.
        (float Scale, int Burns)[] expected = [(0.12f, 2), (0.04f, 2), (0f, 1), (0f, 0)];
        // After one step the scale is 0.6. On the next the older burn writes 0.2, and the newer
        // one starts from that and writes 0.2 * 0.6 = 0.12. Then come 0.2 * 0.2 = 0.04 and 0,
        // while the older burn drops out one frame earlier.
        foreach (var (scale, burns) in expected)
        {
            sim.Step();
            AssertScale(new Vector3(scale), powder.LocalScale);
            Assert.Equal(burns, fire.BurningObjects.Count);
        }
    }

    [Fact]
    public void AFinishedBurnInTheMiddleIsRemovedAndTheOneBehindItIsStillStepped()
    {
        string pieces = Piece("a", -40f) + Piece("b", -41f) + Piece("c", -42f);
        using var sim = FireWorld.Start(frameTime: 0.2f, burningDuration: 0.5f, extra: pieces);
        var fire = sim.Fire();
        var a = sim.Object("a");
        var b = sim.Object("b");
        var c = sim.Object("c");
        fire.Touch(a);
        fire.Touch(b);
        fire.Touch(c);
        sim.Step();
        sim.Engine.DestroyImmediate(b); // its burn has nothing left to shrink
        sim.Step();
        // If removing b made the loop skip the entry behind it, c would still be at 0.6 after this
        // second step instead of 0.2.
        Assert.Equal([a, c], fire.BurningObjects.Select(r => r.Target));
        AssertScale(new Vector3(0.2f), a.Transform.LocalScale);
        AssertScale(new Vector3(0.2f), c.Transform.LocalScale);
    }

    [Fact]
    public void BurningPausesWhileTheFireIsSwitchedOffAndGoesOnWhenItIsBack()
    {
        using var sim = FireWorld.Start(frameTime: 0.2f, burningDuration: 0.5f, extra: Piece("powder", -40f));
        var fire = sim.Fire();
        var powder = sim.Object("powder").Transform;
        var fireObject = sim.Object("Fire");
        fire.Touch(powder.GameObject);
        sim.Step();
        fireObject.SetActive(false);
        // Three frames of burning would have brought the scale to 0; staying at 0.6 shows that
        // time spent inactive does not count.
        sim.Step(3);
        AssertScale(new Vector3(0.6f), powder.LocalScale);
        fireObject.SetActive(true);
        sim.Step();
        AssertScale(new Vector3(0.2f), powder.LocalScale);
    }

    [Fact]
    public void TheWalkingFireBurnsThePowderOnItsWayAndOnlyThePowder()
    {
        // The wall is 0.3 m off the path, well within the combined 0.7 m reach, and the runner
        // stands right on it, so their layers, not distance, must keep them unburnt.
        string pieces = Piece("p1", -16f) + Piece("p2", -12f) + Piece("p3", -6f)
                        + Piece("wall", -10f, layer: "Obstacles", x: 0.3f) + Piece("runner", -4f, layer: "Runner");
        using var sim = FireWorld.Start(frameTime: 0.05f, burningDuration: 0.3f, extra: pieces);
        var fire = sim.Fire();
        fire.StartWalking(null);
        var firstShrink = new Dictionary<string, float>();
        // Sixty frames are 3 s: two for the walk and the rest for the last 0.3 s burn to finish.
        for (int frame = 0; frame < 60; frame++)
        {
            sim.Step();
            foreach (var name in new[] { "p1", "p2", "p3" })
                if (!firstShrink.ContainsKey(name) && sim.Object(name).Transform.LocalScale.X < 1f)
                    firstShrink[name] = sim.Object("Fire").Transform.Position.Z;
        }
        Assert.Equal(3, firstShrink.Count);
        // Contact with p1 can begin at -16.7, and the range leaves room for the 0.5 m frame steps
        // and the first visible shrink.
        Assert.InRange(firstShrink["p1"], -16.9f, -15.6f);
        Assert.InRange(firstShrink["p2"], -12.9f, -11.6f);
        Assert.InRange(firstShrink["p3"], -6.9f, -5.6f);
        foreach (var name in new[] { "p1", "p2", "p3" }) Assert.Equal(Vector3.Zero, sim.Object(name).Transform.LocalScale);
        Assert.Equal(Vector3.One, sim.Object("wall").Transform.LocalScale);
        Assert.Equal(Vector3.One, sim.Object("runner").Transform.LocalScale);
    }

    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        // Compares by distance with a small tolerance, since repeated float steps do not land
        // exactly on the decimal factors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected scale {expected}, was {actual}");
    }
}

internal static class FireTestExtensions
{
    /// <summary>
    /// Changes the object itself and returns it, so that tagging fits inside a call to Touch.
    /// </summary>
    public static Fusewick.Platform.Core.GameObject Tagged(this Fusewick.Platform.Core.GameObject go, string tag)
    {
        go.Tag = tag;
        return go;
    }
}
