/*
 * Plays the sample motion scene from start to end and checks it at chosen moments of the
 * director's playback. The first second covers the walker, its legs and the spray; after that
 * RunUntil advances the host to a playback time and the cameras, confetti and camera noise are
 * examined there. The checks depend on this order, since they share one host whose time only moves
 * forward.
 */
using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Cutscenes;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Cutscenes;

public class SampleMotionSceneTests
{
    [Fact]
    public void TheShippedMotionSampleWalksSpraysAndBlendsItsViews()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { FrameTime = 0.05f });
        sim.Load("showcase/sample-motion.json");
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level >= LogLevel.Warning);
        var brain = sim.Require("Main Camera").GetComponent<CameraBrain>()!;
        var walker = sim.Require("Pivot/Walker").Transform;
        var leg = walker.Find("LeftLeg")!;
        var spray = sim.Require("Fountain/Spray").GetComponent<ParticleSystem>()!;
        var confetti = sim.Require("Fountain/Confetti").GetComponent<ParticleSystem>()!;
        var director = sim.Require("Director").GetComponent<CutscenePlayer>()!;

        var start = walker.Position;
        float lowest = 0f, highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            sim.Step();
            var swing = leg.LocalEulerAngles.X;
            // Brings an angle above 180 into the signed range, so 335 counts as -25. Without this
            // a backward swing would look like a large positive angle and lowest would stay at 0.
            swing = swing > 180f ? swing - 360f : swing;
            lowest = MathF.Min(lowest, swing);
            highest = MathF.Max(highest, swing);
        }
        Assert.True(Vector3.Distance(start, walker.Position) > 1f, "the walker should go round the fountain");
        Assert.True(lowest < -20f && highest > 20f, $"legs should swing, went {lowest}..{highest}");
        Assert.True(spray.ParticleCount > 300);
        Assert.Equal("Wide", brain.ActiveVirtualCamera!.Name);

        // The test never calls Play, so the scene has to start the director itself. At 3 s the
        // blend from Wide to Close must still be under way.
        sim.RunUntil(() => director.PlaybackTime >= 3f, 5f);
        Assert.True(brain.IsBlending);
        Assert.Equal("Close", brain.ActiveBlend!.Value.To.Name);
        Assert.Equal("Wide", brain.ActiveBlend!.Value.From!.Name);

        sim.RunUntil(() => director.PlaybackTime >= 9.3f, 10f);
        Assert.Equal("Wide", brain.ActiveVirtualCamera!.Name);
        Assert.True(confetti.ParticleCount > 100);
        Assert.True(sim.Require("Wide").GetComponent<CameraNoise>()!.Enabled);

        sim.RunUntil(() => !director.IsPlaying, 5f);
        Assert.False(sim.Require("Wide").GetComponent<CameraNoise>()!.Enabled);
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
