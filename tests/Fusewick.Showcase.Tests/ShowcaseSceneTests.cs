/*
 * Plays the effects showcase with a fixed seed and frame time, both left to its automatic tour and
 * driven by the pointer. Open loads the scene without stepping, so each test runs frames before it
 * reads anything. Progress is measured by counting: Crates gives the crates still standing and
 * Count the live components of a type, such as the MeshFader on each thrown piece.
 */
using System.Numerics;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Showcase.Tests;

/// <summary>The shipped effects showcase, played headless.</summary>
public class ShowcaseSceneTests
{
    private static SimulationHost Open()
    {
        var sim = SimulationHost.Start(new SimulationOptions { FrameTime = 1f / 30f, RandomSeed = 13, Assemblies = ShowcaseWorld.Assemblies });
        sim.Load("showcase/showcase.json");
        return sim;
    }

    private static int Count<T>(SimulationHost sim) where T : class
    {
        var found = new List<T>();
        sim.Engine.FindObjectsByType(found);
        return found.Count;
    }

    /// <summary>
    /// Describes the remaining pieces for the failure message. It expects a Rigidbody beside every
    /// MeshFader.
    /// </summary>
    private static IEnumerable<string> Left(SimulationHost sim)
    {
        var f = new List<MeshFader>();
        sim.Engine.FindObjectsByType(f);
        return f.Select(x => $"{x.Name} at {x.Transform.Position} v {x.GetComponent<Rigidbody>()!.Velocity} fading {x.IsFading}");
    }

    /// <summary>
    /// Recognises a crate by an enabled BoxCollider on the Obstacles layer, not by name, so any
    /// other such collider added to the scene would change the counts.
    /// </summary>
    private static int Crates(SimulationHost sim)
    {
        var bodies = new List<BoxCollider>();
        sim.Engine.FindObjectsByType(bodies);
        int layer = sim.Engine.Content.Project.NameToLayer("Obstacles");
        return bodies.Count(b => b.GameObject.Layer == layer && b.Enabled);
    }

    [Fact]
    public void TheTourBurstsCratesTurnsTheEffectUpAndThePiecesFadeAway()
    {
        using var sim = Open();
        sim.Step();
        Assert.Equal(19, Crates(sim)); // the grid of 3 x 2 x 3 and the crate it copies
        var effect = sim.Find<PostProcessing>()!;
        Assert.False(effect.Enabled);

        sim.StepSeconds(2f);
        // Six crates have burst by now, 19 - 6 = 13, and each leaves 12 pieces, so 72 faders are
        // alive.
        Assert.Equal(13, Crates(sim));
        Assert.Equal(6 * 12, Count<MeshFader>(sim));

        sim.StepSeconds(3f);
        Assert.True(effect.Enabled);
        // The last argument is a number of decimal places here, not a tolerance.
        Assert.Equal(0.85f, effect.Strength, 3);
        Assert.Equal(0.85f, sim.Find<Slider>()!.Value, 3);
        Assert.Equal(7, Crates(sim));

        // Everything thrown comes to rest on the ground and fades out.
        Assert.True(sim.RunUntil(() => Count<MeshFader>(sim) == 0, 40f), string.Join("; ", Left(sim)));
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheGuardsFlashIsACopyThatPlaysOnceAndIsGoneTwoSecondsLater()
    {
        using var sim = Open();
        Assert.True(sim.RunUntil(() => Count<AnimatedTexture>(sim) > 0, 3f));
        var flash = sim.Find<AnimatedTexture>()!;
        sim.Step();
        Assert.True(flash.GetComponent<MeshRenderer>()!.Enabled);

        // Half a second is 15 frames, enough for the animation to reach its last frame, index 5,
        // and hide the renderer while the object still exists.
        sim.StepSeconds(0.5f);
        Assert.False(flash.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(5, flash.FrameIndex);
        // Brings the total to just over 2.1 seconds, past the two-second lifetime.
        sim.StepSeconds(1.6f);
        Assert.True(flash.IsDestroyed);
    }

    [Fact]
    public void DraggingAlongTheSliderSetsTheEffectAndBurstsNothing()
    {
        using var sim = Open();
        sim.Step();
        var track = sim.Require("Showcase UI/EffectPanel/Track").GetComponent<UiRect>()!.ScreenRect;
        var effect = sim.Find<PostProcessing>()!;

        // Halfway along the track stands for a value of 0.5.
        sim.Input.PointerPosition = track.PointAt(new Vector2(0.5f, 0.5f));
        sim.Hold();
        sim.Step(2);
        Assert.Equal(0.5f, effect.Strength, 2);
        Assert.True(effect.Enabled);

        // Left of the track while still held: the drag keeps following the pointer and the value
        // stops at 0, which also switches the effect off.
        sim.Input.PointerPosition = track.PointAt(new Vector2(-0.2f, 0.5f));
        sim.Step(2);
        sim.Release();
        sim.Step();
        Assert.Equal(0f, effect.Strength);
        Assert.False(effect.Enabled);
        Assert.Equal("OFF", sim.Require("Showcase UI/EffectPanel/Value").GetComponent<Label>()!.Text);

        // The press stopped the tour, and it was on the slider, so no crate burst.
        sim.StepSeconds(2f);
        // Left alone, the tour would have burst six crates after two seconds.
        Assert.Equal(19, Crates(sim));
    }

    [Fact]
    public void AClickOnACrateBurstsThatCrate()
    {
        using var sim = Open();
        sim.Step();
        var crate = sim.Require("Crate");
        var camera = Camera.FindMain(sim.Engine)!;

        // Aims half a unit above the crate's position so that the click hits its body.
        sim.Input.PointerPosition = ScreenPixel(sim, camera, crate.Transform.Position + new Vector3(0, 0.5f, 0));
        sim.Tap();

        Assert.True(crate.IsDestroyed);
        // One of the 19 crates is gone and its 12 pieces are the only ones, so no neighbour burst
        // with it.
        Assert.Equal(18, Crates(sim));
        Assert.Equal(12, Count<MeshFader>(sim));
    }

    /// <summary>
    /// Projects a world point to window pixels with the camera's perspective; the point must lie in
    /// front of the camera, as depth is a divisor. FieldOfView is the full vertical angle in
    /// degrees, so multiplying by pi / 360 gives half of it in radians. The results run from -1 to
    /// 1 across the view, and y is flipped because pixels count down from the top: y = 1 gives row
    /// 0 and y = 0 the middle.
    /// </summary>
    private static Vector2 ScreenPixel(SimulationHost sim, Camera camera, Vector3 point)
    {
        var t = camera.Transform;
        var offset = point - t.Position;
        float depth = Vector3.Dot(offset, t.Forward);
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var screen = sim.Engine.Screen;
        float x = Vector3.Dot(offset, t.Right) / (depth * tanHalf * screen.Aspect);
        float y = Vector3.Dot(offset, t.Up) / (depth * tanHalf);
        return new Vector2((x + 1f) * 0.5f * screen.Width, (1f - y) * 0.5f * screen.Height);
    }
}
