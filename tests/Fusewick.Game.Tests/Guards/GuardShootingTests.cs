/*
 * Runs guards against the real runner and game manager, following a shot from detection to its
 * aftermath. A guard's IsRotating turning false is the sign that it has fired, and most tests wait
 * for that. StartStanding brings the game into play with the runner at rest, and Hold then sets it
 * walking, which is what makes it a target. Timing checks allow about one frame of slack, since
 * state is only seen between frames.
 */
using System.Numerics;
using Fusewick.Platform.Animation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>Guards and the real runner: who gets shot, when, and what a shot leaves behind.</summary>
public class GuardShootingTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void AStandingRunnerInsideTheConeIsNotShotButIsShotByTheNextPassOnceItWalks()
    {
        using var sim = GuardWorld.Start(Frame);
        // The default guard does not turn and looks along -Z with a 90 degree cone of radius 8.
        // The runner starts at (-1, -4), about 14 degrees off centre, so it is in view from the
        // beginning.
        sim.LoadText(GuardWorld.Scene(GuardWorld.Guard("guard", Vector3.Zero)));
        sim.StartStanding();
        var guard = sim.Guard("guard");
        var runner = ActorController.Instance!;
        var game = GameManager.Instance!;

        // Longer than the random start delay plus many passes.
        sim.StepSeconds(2f);
        Assert.True(guard.IsRotating);
        Assert.True(guard.Fov!.ActiveSelf);
        Assert.True(game.IsGameActive);
        // Proves the runner was seen all along, so it was spared for standing still and not for
        // being out of sight.
        Assert.Contains(runner.Transform, sim.Cone("guard").visibleTargets);

        sim.Hold();
        sim.Step();
        Assert.True(runner.IsMoving);
        double startedMoving = sim.GameTime;
        Assert.True(sim.RunUntil(() => !guard.IsRotating, 0.5f), "the walking runner was never shot");
        // Allows a wait of 0.1 seconds for the next detection pass plus one frame, about 0.117 in
        // all.
        Assert.InRange(sim.GameTime - startedMoving, 0.0, 0.1 + Frame + 1e-4);
        Assert.False(runner.IsMoving);
        Assert.False(game.IsGameActive);
    }

    [Fact]
    public void AShotHidesTheConeFacesTheAimPointFiresAndFlashesTheTintForATenthOfASecond()
    {
        using var sim = GuardWorld.Start(Frame);
        // The curve swings the guard 20 degrees to either side, so facing the aim point exactly
        // after the shot takes a turn and is not just its resting pose.
        sim.LoadText(GuardWorld.Scene(GuardWorld.Guard("guard", new Vector3(1, 0, 0), maxAngle: 20f, duration: 1.5f,
            curve: "[[0, -1, 0, 0], [0.5, 1, 0, 0], [1, -1, 0, 0]]")));
        var tint = UIContainer.Instance!.TintImage!;
        Assert.False(tint.Enabled);
        sim.StartStanding();
        var guard = sim.Guard("guard");
        var cone = sim.Cone("guard");
        var runner = ActorController.Instance!;

        sim.Hold();
        Assert.True(sim.RunUntil(() => !guard.IsRotating, 1.5f), "the walking runner was never shot");
        double shotAt = sim.GameTime;
        var animator = guard.GetComponent<Animator>()!;

        Assert.False(cone.GameObject.ActiveSelf);
        Assert.True(animator.CurrentState.IsName("Fire"));
        var toAim = Vector3.Normalize(runner.ShootTarget - guard.Transform.Position);
        // A dot product above 0.9999 keeps the error under one degree, height included, since the
        // aim point lies above the guard's root.
        Assert.True(Vector3.Dot(guard.Transform.Forward, toAim) > 0.9999f, "the guard does not face the runner's aim point");
        Assert.True(tint.Enabled);

        // Three frames are 0.05 seconds, half the length of the flash.
        sim.Step(3);
        Assert.True(tint.Enabled, "the flash ended early");
        Assert.True(sim.RunUntil(() => !tint.Enabled, 0.2f), "the flash never ended");
        Assert.InRange(sim.GameTime - shotAt, 0.1 - Frame - 1e-4, 0.1 + Frame + 1e-4);
    }

    [Fact]
    public void OfTwoGuardsSeeingTheRunnerInOneFrameOnlyTheFirstShoots()
    {
        using var sim = GuardWorld.Start(Frame);
        sim.LoadText(GuardWorld.Scene(
            GuardWorld.Guard("first", new Vector3(0, 0, 0)),
            GuardWorld.Guard("second", new Vector3(2, 0, 0), maxAngle: 5f)));
        sim.StartStanding();
        var first = sim.Guard("first");
        var second = sim.Guard("second");
        var runner = ActorController.Instance!;
        sim.StepSeconds(1.2f);

        // Frozen time holds both detection routines, so the two passes below are the only ones
        // to see the runner walking, one after the other in the same frame.
        sim.Engine.Time.TimeScale = 0f;
        sim.Step(2);
        sim.Hold();
        sim.Step();
        Assert.True(runner.IsMoving);
        // The order matters: the first pass shoots and stops the runner, so the second finds a
        // target that no longer moves.
        sim.Cone("first").FindVisibleTargets();
        sim.Cone("second").FindVisibleTargets();

        Assert.False(first.IsRotating);
        Assert.False(first.Fov!.ActiveSelf);
        // The second cone still saw the fallen body, but the runner had stopped by then.
        Assert.NotEmpty(sim.Cone("second").visibleTargets);
        Assert.True(second.IsRotating);
        Assert.True(second.Fov!.ActiveSelf);

        sim.Engine.Time.TimeScale = 1f;
        float phase = second.Phase;
        // Half a second of a two second cycle moves the phase by a quarter, so it cannot have come
        // round to the same value. The phase is compared because this guard's flat curve never
        // changes its yaw.
        sim.StepSeconds(0.5f);
        Assert.True(second.IsRotating);
        Assert.NotEqual(phase, second.Phase);
        Assert.True(second.Fov.ActiveSelf);
    }

    [Fact]
    public void AfterShootingTheGuardNeverTurnsAgainAndItsConeStaysHiddenThroughAContinue()
    {
        using var sim = GuardWorld.Start(Frame);
        sim.LoadText(GuardWorld.Scene(GuardWorld.Guard("guard", new Vector3(1, 0, 0), maxAngle: 25f, duration: 1f,
            curve: "[[0, -1, 0, 0], [0.5, 1, 0, 0], [1, -1, 0, 0]]")));
        sim.StartStanding();
        var guard = sim.Guard("guard");
        var game = GameManager.Instance!;
        var runner = ActorController.Instance!;
        sim.Hold();
        Assert.True(sim.RunUntil(() => !guard.IsRotating, 1.5f), "the walking runner was never shot");
        // Rotation and mesh version are recorded right after the shot and compared at the end, to
        // show that neither the sweep nor the drawing started again.
        var rotation = guard.Transform.Rotation;
        var mesh = sim.Cone("guard").viewMesh!;
        int meshVersion = mesh.Version;

        sim.Release();
        sim.StepSeconds(1f);
        Assert.False(guard.HasLoweredWeapon); // aimed at the runner while it lies there
        game.ContinuePlaying();
        sim.Step();
        sim.Hold();
        // Longer than the guard's one second sweep and many detection passes, with the runner
        // walking, so a guard able to shoot again would have had its chance.
        sim.StepSeconds(1.5f);

        Assert.True(guard.HasLoweredWeapon); // the runner is up again: nothing left to aim at
        Assert.True(guard.GetComponent<Animator>()!.CurrentState.IsName("AtEase"));
        Assert.True(runner.IsMoving, "the revived runner was stopped");
        Assert.True(game.IsGameActive);
        Assert.Equal(rotation, guard.Transform.Rotation);
        Assert.False(guard.IsRotating);
        Assert.False(guard.Fov!.ActiveSelf);
        Assert.Equal(meshVersion, mesh.Version);
    }

    [Theory]
    [InlineData("before the UI", false)]
    [InlineData("after the UI", false)]
    [InlineData("none", true)]
    public void EveryGuardHidesTheTintWhenItIsCreated(string guardPlace, bool tintShown)
    {
        using var sim = GuardWorld.Start(Frame);
        string guard = GuardWorld.Guard("guard", new Vector3(0, 0, 6));
        // The guard is created before or after the overlay it must hide, so both creation orders
        // are covered. The scene enables the tint itself, which is why it stays visible when there
        // is no guard.
        sim.LoadText(guardPlace switch
        {
            "before the UI" => GuardWorld.Scene([guard], false, []),
            "after the UI" => GuardWorld.Scene(false, guard),
            _ => GuardWorld.Scene(false),
        });
        sim.Step();
        Assert.Equal(tintShown, UIContainer.Instance!.TintImage!.Enabled);
    }
}
