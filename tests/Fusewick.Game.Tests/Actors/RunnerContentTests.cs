/*
 * Runs the game's own Runner, Powder and PathMarker templates instead of the test fixtures, to
 * check that they carry the parts the runner code drives. Start loads a small scene with a curved
 * path and activates the game, leaving the runner standing. The tests then look at the model's
 * parts, at the leg swing and the laid powder while walking, and at the fading markers and the
 * ragdoll after a shot. The driving methods are those of ActorsWorld, though the scene is this
 * class's own.
 */
using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Actors;

/// <summary>The shipped runner rig, model, powder piece and path marker, on a small curved path.</summary>
public sealed class RunnerContentTests
{
    /// <summary>
    /// The template supplies the runner's setup; the override gives it the path container, which
    /// exists only in this scene. Runner and dresser refer to the same container and so follow the
    /// same path.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "id": "game", "name": "Game", "components": [ { "type": "GameManager", "_mapTransitionDuation": 0 } ] },
      { "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [60, 1, 60], "components": [ { "type": "BoxCollider" } ] },
      { "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [
        { "position": [0, 0.02, 10] }, { "position": [-1, 0.02, 4] }, { "position": [1.5, 0.02, -2] }, { "position": [0, 0.02, -8] } ] } ] },
      { "id": "variants", "name": "Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path" } ] } ] },
      { "id": "runner", "template": "Runner", "overrides": [ { "type": "ActorController", "_splines": { "ref": "variants" } } ] },
      { "id": "dresser", "name": "Dresser", "components": [ { "type": "PathInstantiator", "_pointTemplate": { "template": "PathMarker" },
        "_delta": 3, "_powderTemplate": { "template": "Powder" }, "_powderDelta": 0.25, "_splines": { "ref": "variants" } } ] }
    ] }
    """;

    private static SimulationHost Start()
    {
        // No content root is given here, unlike in ActorsWorld, so templates resolve against the
        // host's default content.
        var sim = SimulationHost.Start(new SimulationOptions { FrameTime = 1f / 50f, Assemblies = [typeof(GameManager).Assembly] });
        sim.LoadText(Scene);
        Assert.NotNull(sim.Find<ActorController>());
        sim.Activate();
        return sim;
    }

    [Fact]
    public void TheModelCarriesWhatTheRunnerDrives()
    {
        using var sim = Start();
        var model = sim.Runner().CharContainer!;

        Assert.True(model.CharAnim!.HasParameter(Animator.StringToHash(BaseController.SpeedAnimatorKey)));
        Assert.True(model.HatAnimator!.HasParameter(Animator.StringToHash(ActorController.AppearKey)));
        Assert.True(model.HatAnimator.HasParameter(Animator.StringToHash(ActorController.DisappearKey)));
        Assert.NotNull(model.PowderPs);
        Assert.NotNull(model.BloodPs);
        Assert.True(sim.Runner().Rigidbodies.Count >= 6, "a ragdoll of body, head and limbs");
        // The bracket is left open on purpose, so that the text matches a message from any method
        // of the class, such as "[PathInstantiator.GeneratePath]".
        Assert.False(sim.Log.Contains("[ActorController"));
        Assert.False(sim.Log.Contains("[PathInstantiator"));
    }

    [Fact]
    public void WalkingSwingsTheLegsAndLaysPowderTheFireCanMeet()
    {
        using var sim = Start();
        var runner = sim.Runner();
        var leg = runner.Transform.Find("RunnerModel/Hips/LeftLeg")!;
        // Taken before the first step of walking, as the pose to which the leg must return.
        float standing = leg.LocalEulerAngles.X;

        var swings = new List<float>();
        // Half a second at 50 frames per second, sampled after each frame because the extremes of
        // the swing fall between start and end.
        for (int i = 0; i < 25; i++)
        {
            sim.Walk(1);
            swings.Add(leg.LocalEulerAngles.X);
        }
        Assert.True(swings.Max() - swings.Min() > 30f, "the legs swing through the stride");
        Assert.True(runner.CurPowderIndex >= 6);

        var powder = sim.Engine.Content.Project.NameToLayer("Powder");
        foreach (var piece in sim.Laid())
        {
            Assert.Equal(powder, piece.Layer);
            Assert.True(piece.GetComponent<Collider>()!.IsTrigger);
            Assert.True(piece.Transform.Position.Y < 0.1f, "laid on the ground");
        }
        // Letting go stops the walk; 20 frames, or 0.4 seconds, give the leg time to settle back
        // to its standing angle.
        sim.Release();
        sim.Step(20);
        Assert.Equal(standing, leg.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void PassedMarkersFadeAndAShotRunnerCollapses()
    {
        using var sim = Start();
        var runner = sim.Runner();
        var dresser = sim.Find<PathInstantiator>()!;
        // Points holds the head start's powder as well, so the tag picks out the markers.
        var markers = dresser.Points.Where(p => p.CompareTag(ActorController.DashPathTag)).ToList();
        Assert.NotEmpty(markers);
        var firstSprite = markers[0].GetComponentInChildren<SpriteRenderer>()!;
        Assert.NotNull(firstSprite.Sprite);

        // 120 frames are 2.4 seconds, long enough to pass the first marker and let it fade out
        // completely.
        sim.Walk(120);
        // Die is ignored unless the runner is walking, so without this check a runner already at
        // rest would make the collapse fail for the wrong reason.
        Assert.True(runner.IsMoving);
        Assert.Equal(0f, firstSprite.DrawMaterial.Color.A);

        var head = runner.Transform.Find("RunnerModel/Hips/Torso/Head")!;
        float standing = head.Position.Y;
        runner.Die();
        sim.Release();
        sim.StepSeconds(2.5f);
        // Bounded from both sides: the head must drop by more than 0.6, yet not sink more than 0.1
        // below the ground's level.
        Assert.True(head.Position.Y < standing - 0.6f, $"the head is still {head.Position.Y} high (was {standing})");
        Assert.True(head.Position.Y > -0.1f, "the ragdoll lies on the ground, not through it");
    }
}
