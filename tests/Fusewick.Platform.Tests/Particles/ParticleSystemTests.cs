/*
 * Checks how a ParticleSystem emits, moves, ages and drops its particles. Scene loads systems from
 * JSON into a world that advances 0.125 seconds per step, so eight steps make one second and the
 * expected counts follow from that. Tests either let a system emit through its rate and bursts or
 * call Emit for an exact number, then step and read Particles. The last test runs systems together
 * with ParticleBillboards and requires that a warmed-up frame allocates no memory.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Particles;

/// <summary>
/// xUnit runs test classes of the same collection one after another, not in parallel.
/// </summary>
[Collection(Fusewick.Platform.Tests.AllocationCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// Takes one or more object entries separated by commas and wraps them in the scene's outer
    /// JSON. The caller owns the returned host and must dispose it.
    /// </summary>
    private static SimulationHost Scene(string objects)
    {
        var sim = TestWorld.Start(0.125f);
        sim.LoadText($$"""{ "objects": [ {{objects}} ] }""");
        return sim;
    }

    private static ParticleSystem System(SimulationHost sim, string name) => sim.Require(name).GetComponent<ParticleSystem>()!;

    [Fact]
    public void AStoppedSystemLetsOutNothingMoreWhileItsParticlesLiveOut()
    {
        using var sim = Scene("""
            { "name": "Powder", "components": [ { "type": "ParticleSystem", "rateOverTime": 40,
              "startLifetime": { "min": 0.5, "max": 1 }, "startSpeed": { "min": 1, "max": 2 } } ] }
            """);
        var ps = System(sim, "Powder");
        // At 40 a second and at least half a second of life, about 20 or more particles should be
        // alive after this second.
        sim.StepSeconds(1f);
        Assert.True(ps.IsPlaying);
        int before = ps.ParticleCount;
        Assert.True(before > 10);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // Stop ends IsPlaying at once, while IsRunning stays true until the last particle is gone.
        Assert.True(ps.IsRunning);
        int last = before;
        // Nine frames are 1.125 seconds, just longer than the longest lifetime of 1 second.
        for (int i = 0; i < 9; i++)
        {
            sim.Step();
            Assert.True(ps.ParticleCount <= last, "a stopped system must not let out new particles");
            last = ps.ParticleCount;
        }
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayAndStopReachTheChildrenWhenAsked(bool withChildren)
    {
        using var sim = Scene("""
            { "id": "fire", "name": "Fire", "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] },
            { "id": "smoke", "name": "Smoke", "parent": "fire", "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] },
            { "id": "sparks", "name": "Sparks", "parent": "smoke", "active": false, "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] }
            """);
        var fire = System(sim, "Fire");
        var smoke = System(sim, "Fire/Smoke");
        // Sparks is inactive and two levels below Fire, so its check shows that Play reaches
        // grandchildren and inactive objects too.
        var sparks = sim.Require("Fire/Smoke").Transform.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>()!;

        fire.Play(withChildren);
        Assert.True(fire.IsPlaying);
        Assert.Equal(withChildren, smoke.IsPlaying);
        Assert.Equal(withChildren, sparks.IsPlaying);

        // Starts Smoke on its own so that it is playing in both cases before Fire stops. It must
        // then go on only if Stop was not passed on to the children.
        smoke.Play(withChildren: false);
        fire.Stop(withChildren);
        Assert.False(fire.IsPlaying);
        Assert.Equal(!withChildren, smoke.IsPlaying);
    }

    /// <summary>
    /// A cycle is 1 second, or 8 frames, with bursts of 5 at its start and 7 halfway. Without
    /// looping, 24 frames give 5 + 7 = 12. With looping, 8 frames still give 12, because the next
    /// cycle's first burst comes only in the following frame; 16 give 24, and 17 give 24 + 5 = 29.
    /// A rate of 20 stops after the single cycle, at 20. The lifetime of 100 seconds keeps deaths
    /// out of the count.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 24, 12)]
    [InlineData(true, 0f, 8, 12)]
    [InlineData(true, 0f, 16, 24)]
    [InlineData(true, 0f, 17, 29)]
    [InlineData(false, 20f, 24, 20)]
    public void BurstsAndRateFollowTheCycle(bool looping, float rate, int frames, int expected)
    {
        using var sim = Scene($$"""
            { "name": "Fountain", "components": [ { "type": "ParticleSystem", "duration": 1, "looping": {{(looping ? "true" : "false")}},
              "rateOverTime": {{rate}}, "startLifetime": { "min": 100, "max": 100 },
              "bursts": {{(rate > 0 ? "[]" : """[ { "time": 0, "count": 5 }, { "time": 0.5, "count": 7 } ]""")}} } ] }
            """);
        var ps = System(sim, "Fountain");
        // Empties and restarts the system so that the frame count begins at the start of a cycle,
        // whatever happened while loading.
        ps.Stop(clear: true);
        ps.Play();
        sim.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(looping, ps.IsEmitting);
    }

    [Fact]
    public void TheCapBoundsTheParticlesAlive()
    {
        using var sim = Scene("""
            { "name": "Burst", "components": [ { "type": "ParticleSystem", "maxParticles": 10, "rateOverTime": 0,
              "bursts": [ { "time": 0, "count": 50 } ], "startLifetime": { "min": 10, "max": 10 } } ] }
            """);
        var ps = System(sim, "Burst");
        sim.Step(2);
        Assert.Equal(10, ps.ParticleCount);
        // Manual emission obeys the same cap: with 10 alive, none of these 5 is added.
        ps.Emit(5);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsPlayingWhenItsLastParticleIsGone()
    {
        using var sim = Scene("""
            { "name": "Puff", "components": [ { "type": "ParticleSystem", "duration": 0.5, "looping": false, "rateOverTime": 20,
              "startLifetime": { "min": 0.5, "max": 0.5 } } ] }
            """);
        var ps = System(sim, "Puff");
        // Five frames are 0.625 seconds: emission ended at 0.5, but the later particles still
        // live. Unlike after Stop, IsPlaying stays true for as long as they do.
        sim.Step(5);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // Now at 1.25 seconds, past the 0.5 of emission plus the 0.5 of life that the last
        // particle can have.
        sim.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData("World")]
    [InlineData("Local")]
    public void WorldParticlesStayBehindAMovingEmitterAndLocalOnesComeAlong(string space)
    {
        using var sim = Scene($$"""
            { "name": "Emitter", "components": [ { "type": "ParticleSystem", "space": "{{space}}", "rateOverTime": 0,
              "startSpeed": { "min": 0, "max": 0 }, "shape": "Point", "startLifetime": { "min": 10, "max": 10 } } ] }
            """);
        var ps = System(sim, "Emitter");
        ps.Emit(1);
        // Moved only after the particle exists, so the two spaces give different results.
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        sim.Step();
        // Position is in the system's simulation space; this matrix takes it to world space in
        // both cases, so one comparison serves both.
        var world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        var expected = space == "World" ? Vector3.Zero : new Vector3(5f, 0f, 0f);
        Assert.True(Vector3.Distance(expected, world) < 1e-4f, $"particle at {world}");
    }

    [Fact]
    public void GravityPullsParticlesDownAndDragSlowsThem()
    {
        using var sim = Scene("""
            { "name": "Drop", "components": [ { "type": "ParticleSystem", "space": "World", "rateOverTime": 0, "gravity": 1,
              "startSpeed": { "min": 0, "max": 0 }, "shape": "Point", "startLifetime": { "min": 10, "max": 10 } } ] },
            { "name": "Slow", "components": [ { "type": "ParticleSystem", "space": "World", "rateOverTime": 0, "drag": 2, "shape": "Sphere",
              "startSpeed": { "min": 4, "max": 4 }, "startLifetime": { "min": 10, "max": 10 } } ] }
            """);
        var drop = System(sim, "Drop");
        var slow = System(sim, "Slow");
        drop.Emit(1);
        slow.Emit(1);
        // Eight steps make one second, so the falling speed should equal gravity itself.
        sim.Step(8);
        var p = drop.Particles[0];
        Assert.Equal(-ParticleSystem.StandardGravity, p.Velocity.Y, 3);
        // Stepping in eighths of a second only approximates 4.9 m. Updating velocity before
        // position gives about 5.5 m and the reverse order about 4.3 m, so the bounds admit both.
        Assert.True(p.Position.Y < -4f && p.Position.Y > -6f, $"a second of free fall should drop about 4.9 m, got {p.Position.Y}");
        // Starting at speed 4, smooth decay at rate 2 leaves 4 × e^-2, about 0.54, after one
        // second.
        Assert.True(slow.Particles[0].Velocity.Length() < 1f);
    }

    [Fact]
    public void ColourAndSizeChangeOverTheParticlesLife()
    {
        using var sim = Scene("""
            { "name": "Glow", "components": [ { "type": "ParticleSystem", "rateOverTime": 0, "startLifetime": { "min": 1, "max": 1 },
              "startSize": { "min": 2, "max": 2 }, "startColor": { "min": "#FF8000FF", "max": "#FF8000FF" },
              "colorOverLifetime": { "keys": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ] },
              "sizeOverLifetime": [[0, 1, -1, -1], [1, 0, -1, -1]] } ] }
            """);
        var ps = System(sim, "Glow");
        ps.Emit(1);
        // Four steps are 0.5 seconds, exactly half of the 1 second lifetime.
        sim.Step(4);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Age, 4);
        // The gradient multiplies the start colour: alpha 1 times the halfway value 0.5.
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(1f, p.Color.R, 3);
        // Hex 80 is 128 of 255, about 0.502, hence the looser precision.
        Assert.Equal(0.5f, p.Color.G, 2);
        // Start size 2 times the curve's halfway value of 0.5.
        Assert.Equal(1f, p.Size, 3);
    }

    [Fact]
    public void StartValuesArePickedWithinTheirRanges()
    {
        using var sim = Scene("""
            { "name": "Mix", "components": [ { "type": "ParticleSystem", "rateOverTime": 0, "maxParticles": 300,
              "startLifetime": { "min": 2, "max": 3 }, "startSize": { "min": 0.1, "max": 0.4 }, "startSpeed": { "min": 1, "max": 5 },
              "startColor": { "min": "#000000FF", "max": "#FFFFFFFF" } } ] }
            """);
        var ps = System(sim, "Mix");
        // Equal to maxParticles, so the cap drops none of them.
        ps.Emit(300);
        var particles = ps.Particles.ToArray();
        Assert.All(particles, p =>
        {
            Assert.InRange(p.Lifetime, 2f, 3f);
            Assert.InRange(p.StartSize, 0.1f, 0.4f);
            // The speed is recomputed from the velocity vector, so rounding can carry it slightly
            // past the limits.
            Assert.InRange(p.Velocity.Length(), 0.999f, 5.001f);
        });
        // Range checks alone would pass if each particle got the same value; these two demand a
        // real spread.
        Assert.True(particles.Max(p => p.StartSize) - particles.Min(p => p.StartSize) > 0.2f);
        Assert.True(particles.Max(p => p.StartColor.R) - particles.Min(p => p.StartColor.R) > 0.8f);
    }

    [Theory]
    [InlineData("Point", 0f, 180f)]
    [InlineData("Sphere", 1.5f, 180f)]
    [InlineData("Cone", 0.5f, 30f)]
    public void ShapesKeepStartPointsAndDirectionsInBounds(string shape, float radius, float maxAngle)
    {
        using var sim = Scene($$"""
            { "name": "Shape", "position": [3, 1, 0], "components": [ { "type": "ParticleSystem", "rateOverTime": 0, "maxParticles": 500, "shape": "{{shape}}",
              "radius": {{radius}}, "angle": 30, "startSpeed": { "min": 1, "max": 1 }, "startLifetime": { "min": 5, "max": 5 } } ] }
            """);
        var ps = System(sim, "Shape");
        ps.Emit(500);
        float widest = 0f;
        foreach (var p in ps.Particles)
        {
            // The object stands at (3, 1, 0), yet distance is measured from zero: without a
            // "space" setting, positions are relative to the emitter.
            Assert.True(p.Position.Length() <= radius + 1e-4f, $"{shape} started a particle at {p.Position}");
            // The angle between the velocity and the Y axis, the emitter's axis here. Rounding can
            // push the dot product past 1, where Acos returns NaN, so it is clamped first.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * EulerAngles.Rad2Deg;
            Assert.True(angle <= maxAngle + 1e-3f, $"{shape} sent a particle {angle} degrees off its axis");
            widest = MathF.Max(widest, angle);
        }
        // Guards against a shape that sends everything along its axis: for the 30 degree cone, at
        // least one of 500 particles must pass 24 degrees.
        Assert.True(widest > maxAngle * 0.8f, $"{shape} never spread past {widest} degrees");
    }

    [Fact]
    public void SteppingAndBatchingAllocateNothingOnceWarm()
    {
        using var sim = Scene("""
            { "name": "Fountain", "components": [ { "type": "ParticleSystem", "space": "World", "rateOverTime": 1500, "maxParticles": 3000,
              "gravity": 1, "startLifetime": { "min": 1, "max": 1.5 }, "startSize": { "min": 0.1, "max": 0.3 },
              "colorOverLifetime": { "keys": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ] },
              "sizeOverLifetime": [[0, 1], [1, 0]], "bursts": [ { "time": 0.5, "count": 200 } ] } ] },
            { "name": "Flames", "components": [ { "type": "ParticleSystem", "blend": "Additive", "rateOverTime": 400, "shape": "Sphere" } ] },
            { "name": "Smoke", "position": [4, 0, 0], "components": [ { "type": "ParticleSystem", "rateOverTime": 300 } ] }
            """);
        var billboards = new ParticleBillboards();
        var eye = new Vector3(0f, 5f, 10f);
        // Called directly and never turned into a delegate, so its captured variables cost no
        // allocation in the measured loop.
        void Frame()
        {
            sim.Step();
            billboards.Build(sim.Engine, eye, Vector3.UnitX, Vector3.UnitY);
        }
        // Forty frames are 5 seconds, well past the 1.5 second lifetime of the fountain, so its
        // population has levelled off and buffers have had time to grow before measuring.
        for (int i = 0; i < 40; i++) Frame();
        Assert.True(ParticleRegistry.Of(sim.Engine).ParticleCount > 2000);

        // Counts only this thread's allocations, so other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the measured frames really had many quads to build in both batches.
        Assert.True(billboards.Alpha.QuadCount > 1000);
        Assert.True(billboards.Additive.QuadCount > 100);
    }
}
