/*
 * Plays the game's real content instead of an inline scene, to check that the guard template, its
 * animator and its cone material fit the code that drives them. Every test begins with
 * StartShowcase, which loads the yard and hands back its guards. The animation tests fire triggers
 * or call the controller and then step past the expected state change, so their waits depend on
 * the lengths of the shipped clips. The last test plays the yard through until a guard shoots the
 * runner.
 */
using Fusewick.Platform.Animation;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>The shipped guard: its template, animations and cone look, played in the guards' showcase yard.</summary>
public class GuardContentTests
{
    /// <summary>
    /// Sets no content root, so the host's default content is used. The caller owns the returned
    /// host and must dispose it; the guards are collected after one frame of the loaded scene.
    /// </summary>
    private static SimulationHost StartShowcase(out List<EnemyController> guards)
    {
        var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], FrameTime = 1f / 60f });
        sim.Engine.Scenes.LoadSceneFile(Path.Combine(sim.Engine.Content.Root, "showcase", "guards-showcase.json"));
        sim.Step();
        guards = new List<EnemyController>();
        sim.Engine.FindObjectsByType(guards);
        return sim;
    }

    [Fact]
    public void EveryGuardOfTheTemplateOwnsItsConeAndDrawsItWithTheConeLook()
    {
        using var sim = StartShowcase(out var guards);
        sim.Step(2);
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Warning));
        Assert.Equal(3, guards.Count);
        foreach (var guard in guards)
        {
            var cone = guard.Fov!.GetComponent<FieldOfView>()!;
            // With three copies of one template in the scene, both links have to lead to the same
            // copy: the owner the cone reports to and the parent it moves with.
            Assert.Same(guard, cone.DetectorOwner);
            Assert.Same(guard.Transform, cone.Transform.Parent);
            var material = cone.GetComponent<MeshRenderer>()!.Material;
            // The cone's own look, shipped as a shader asset, with what it reads set on the material.
            Assert.Equal("ConeShader", material.Shader?.Name);
            // Asks the shader which floats it reads, so a uniform added to the shader asset is
            // checked without changing this test. A failure prints the uniform's name.
            foreach (var uniform in material.Shader!.FloatUniforms) Assert.True(material.HasFloat(uniform), uniform);
            Assert.Equal(cone.viewRadius, material.GetFloat(FieldOfView.Radius));
            Assert.True(cone.PointCount > 2);
            // Just above the ground, however high the guard's root stands.
            Assert.InRange(cone.Transform.Position.Y, 0.02f, 0.2f);
        }
    }

    [Fact]
    public void FireKicksTheGunUpWithAShortMuzzleFlashAndThenHoldsTheAim()
    {
        using var sim = StartShowcase(out var guards);
        var guard = guards[0];
        var animator = guard.GetComponent<Animator>()!;
        var flash = guard.Transform.Find("Torso/Arms/Gun/Muzzle/Flash")!.GameObject;
        var sparks = guard.Transform.Find("Torso/Arms/Gun/Muzzle/Sparks")!.GameObject;
        var arms = guard.Transform.Find("Torso/Arms")!;
        sim.Step(10);
        Assert.False(flash.ActiveSelf);
        float restLift = Lift(arms);

        animator.SetTrigger(Animator.StringToHash("Fire"));
        sim.Step(2);
        Assert.True(animator.CurrentState.IsName("Fire"));
        Assert.True(flash.ActiveSelf);
        Assert.True(sparks.ActiveSelf);
        // The gun points noticeably higher than at rest.
        Assert.True(Lift(arms) > restLift + 0.1f, "no recoil");

        // About 0.18 seconds after the trigger: the flash must be gone, while the sparks are only
        // checked a second later.
        sim.StepSeconds(0.15f);
        Assert.False(flash.ActiveSelf);
        sim.StepSeconds(1f);
        Assert.True(animator.CurrentState.IsName("Aim"));
        Assert.False(sparks.ActiveSelf);
    }

    [Fact]
    public void LoweringPutsTheGunDownAfterTheAim()
    {
        using var sim = StartShowcase(out var guards);
        var guard = guards[0];
        var animator = guard.GetComponent<Animator>()!;
        var arms = guard.Transform.Find("Torso/Arms")!;
        animator.SetTrigger(Animator.StringToHash("Fire"));
        // Long enough to pass through Fire, since the lift to compare with must be taken in the
        // settled Aim state.
        sim.StepSeconds(1.2f);
        Assert.True(animator.CurrentState.IsName("Aim"));
        float aimLift = Lift(arms);

        guard.GetComponent<EnemyController>()!.LowerWeapon();
        sim.StepSeconds(1f);

        Assert.True(animator.CurrentState.IsName("AtEase"));
        // A drop of 0.5 equals turning a level gun 30 degrees down, far more than a small sway
        // could cause.
        Assert.True(Lift(arms) < aimLift - 0.5f, $"the gun points at {Lift(arms):0.00}, aimed it pointed at {aimLift:0.00}");
    }

    /// <summary>How far up the arms point, as the height of their forward axis in the torso's space.</summary>
    private static float Lift(Transform t) => System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, t.LocalRotation).Y;

    [Fact]
    public void WalkingThroughTheYardGetsTheRunnerShotWithAFlashOfTheTint()
    {
        using var sim = StartShowcase(out var guards);
        var tint = UIContainer.Instance!.TintImage!;
        var runner = ActorController.Instance!;
        sim.Hold();
        // Stops on the first frame in which a guard has ceased rotating, so the tint, which lasts
        // only a moment, can still be seen on.
        Assert.True(sim.RunUntil(() => guards.Exists(g => !g.IsRotating), 10f), "nobody was shot");
        var shooter = guards.Find(g => !g.IsRotating)!;

        Assert.True(tint.Enabled);
        Assert.False(runner.IsMoving);
        Assert.False(GameManager.Instance!.IsGameActive);
        Assert.False(shooter.Fov!.ActiveSelf);
        // Only the shooter stopped; the shot ended play before the other two could fire.
        Assert.Equal(2, guards.Count(g => g.IsRotating));
        sim.StepSeconds(0.2f);
        Assert.False(tint.Enabled);
    }
}
