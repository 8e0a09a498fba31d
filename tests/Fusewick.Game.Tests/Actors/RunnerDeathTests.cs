/*
 * Follows the runner through a shot, the fall and a continue, on the fixture scene of ActorsWorld.
 * Die takes effect only while the runner is walking in an active game; it then vibrates, ends the
 * attempt and turns the animated model into a ragdoll. ContinuePlaying replaces the model and the
 * hat, while position, spawn timer and pool index carry on. The last test swaps hats without any
 * death.
 */
using System.Numerics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Actors;

public sealed class RunnerDeathTests
{
    private static int Vibrations(SimulationHost sim) => sim.Engine.Services.LocalHaptics.VibrationCount;

    [Theory]
    [InlineData(false)] // standing in an active game
    [InlineData(true)]  // walking, but the game has just gone inactive
    public void DieIsIgnoredUnlessWalkingInAnActiveGame(bool walking)
    {
        using var sim = ActorsWorld.Start(new RunnerRig());
        sim.Activate();
        var runner = sim.Runner();
        var model = runner.CharContainer!;
        // Each case breaks one of the two conditions: without walking the game is active but the
        // runner stands, and after GameOver it still counts as moving in a game that has ended.
        if (walking)
        {
            sim.Walk(2);
            sim.Game().GameOver();
            Assert.True(runner.IsMoving);
        }
        // Cleared so that the log check below sees what Die itself reports and not messages from
        // the setup.
        sim.Log.Clear();

        runner.Die();
        sim.Step();
        Assert.Equal(0, Vibrations(sim));
        // A refused Die must not stop the runner either: it keeps whichever state it had.
        Assert.Equal(walking, runner.IsMoving);
        Assert.True(model.CharAnim!.Enabled);
        Assert.True(runner.GetComponent<Collider>()!.Enabled);
        Assert.All(runner.Rigidbodies, body => Assert.True(body.IsKinematic));
        Assert.False(model.BloodPs!.IsPlaying);
        Assert.False(sim.Log.Contains("[ActorController"));
    }

    [Fact]
    public void AShotRunnerVibratesEndsTheAttemptAndFallsAsARagdoll()
    {
        using var sim = ActorsWorld.Start(new RunnerRig { FrameTime = 0.02f });
        sim.Activate();
        var runner = sim.Runner();
        var model = runner.CharContainer!;
        sim.Walk(10);
        // While the animation drives the model its bodies are kinematic, so physics does not pull
        // them down; Die hands them over.
        Assert.All(runner.Rigidbodies, body => Assert.True(body.IsKinematic));
        var body = sim.Find("Body")!.Transform;
        float standing = body.Position.Y;

        runner.Die();
        // No step lies between Die and these checks, so all of this has to happen within the call
        // itself.
        Assert.Equal(1, Vibrations(sim));
        Assert.False(runner.IsMoving);
        Assert.False(sim.Game().IsGameActive);
        Assert.True(model.BloodPs!.IsPlaying);
        Assert.False(model.CharAnim!.Enabled);
        Assert.False(runner.GetComponent<Collider>()!.Enabled);
        Assert.Equal(2, runner.Rigidbodies.Count);
        Assert.All(runner.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.True(model.PowderPs!.IsEmitting, "the powder effect is left as it is");

        // Kinematic, the body hovered 0.1 above the ground; now it drops onto it.
        sim.StepSeconds(1.5f);
        Assert.True(body.Position.Y < standing - 0.05f, $"the body stayed at {body.Position.Y}");

        // A second shot changes nothing.
        runner.Die();
        // The first shot stopped the runner and ended the game, so the second meets the same
        // refusal as in the test above and the count stays at 1.
        Assert.Equal(1, Vibrations(sim));
    }

    [Fact]
    public void AfterAContinueTheRunnerStandsWhereItFellWithANewModelAndHatAndFillsThePoolOn()
    {
        using var sim = ActorsWorld.Start(new RunnerRig { SelectedHat = 1, FrameTime = 0.05f, SpawnDelay = 0.1f });
        sim.Activate();
        var runner = sim.Runner();
        // The game object is kept because CharContainer points to a new model after the continue.
        var oldModel = runner.CharContainer!.GameObject;
        Assert.Equal("TestCap", runner.HatModel!.Name);

        sim.Walk(9);
        runner.Die();
        // Read right after the fall, before the wait and the continue, so the later comparisons
        // show that neither of them moves the runner, its timer or its place in the pool.
        int laid = runner.CurPowderIndex;
        var fellAt = runner.Transform.Position;
        float timer = runner.SpawnTimer;
        sim.Release();
        sim.StepSeconds(2f); // the ragdoll lies there; the continue screen would be up

        sim.Game().ContinuePlaying();
        // The replacement is checked after one step, which lets the old model's destruction and
        // the new model's setup go through.
        sim.Step();
        Assert.True(oldModel.IsDestroyed);
        var model = runner.CharContainer!;
        Assert.NotSame(oldModel, model.GameObject);
        Assert.Same(runner.Transform, model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        Assert.True(model.CharAnim!.Enabled);
        Assert.True(runner.GetComponent<Collider>()!.Enabled);
        Assert.All(runner.Rigidbodies, b => Assert.True(b.IsKinematic));
        // Guards against a list that still holds the old model's bodies, which went away with it.
        Assert.All(runner.Rigidbodies, b => Assert.False(b.IsDestroyed));
        Assert.Equal(1, runner.RespawnCount);

        var hat = runner.HatModel!;
        Assert.Equal("TestCap", hat.Name);
        // The hat hangs under the new model's hat animator with no offset, so it moves with the
        // appear and disappear animations.
        Assert.Same(model.HatAnimator!.Transform, hat.Transform.Parent);
        Assert.Equal(Vector3.Zero, hat.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, hat.Transform.LocalRotation);

        // It waits for a touch, then goes on from where it fell and from the next pool piece.
        sim.Step(5);
        Assert.False(runner.IsMoving);
        Assert.Equal(fellAt, runner.Transform.Position);
        Assert.Equal(laid, runner.CurPowderIndex);
        Assert.Equal(timer, runner.SpawnTimer);

        sim.Walk(1);
        Assert.True(runner.IsMoving);
        Assert.True(runner.Transform.Position.Z < fellAt.Z);
        // A spawn delay of 0.1 spans two frames of 0.05 and the timer resumes partway, so the
        // exact frame is left open: the loop ends at the first new piece, after three more frames
        // at most.
        for (int i = 0; i < 3 && runner.CurPowderIndex == laid; i++) sim.Walk(1);
        Assert.Equal(laid + 1, runner.CurPowderIndex);
        // The old count is the index of the next piece: with 4 laid, pieces 0 to 3 are out, and
        // number 4 must now be active.
        Assert.True(runner.PooledPowder[laid]!.ActiveSelf);
    }

    [Fact]
    public void ChangingTheHatReplacesTheWornOne()
    {
        using var sim = ActorsWorld.Start(new RunnerRig());
        // One step lets the runner take its model and the hat of index 0, the beanie.
        sim.Step();
        var runner = sim.Runner();
        var first = runner.HatModel!;
        Assert.Equal("TestBeanie", first.Name);

        runner.SpawnCurHatModel(sim.Engine.Content.LoadTemplate("TestCap"));
        sim.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal("TestCap", runner.HatModel!.Name);
        // Looks at the animator's children and not just at HatModel, so an old hat left hanging
        // beside the new one would fail.
        Assert.Single(Children(runner.CharContainer!.HatAnimator!.Transform));

        // Null takes the hat off: the worn one goes and none replaces it.
        runner.SpawnCurHatModel(null);
        sim.Step();
        Assert.Null(runner.HatModel);
        Assert.Empty(Children(runner.CharContainer!.HatAnimator!.Transform));
    }

    private static List<Fusewick.Platform.Core.Transform> Children(Fusewick.Platform.Core.Transform t)
    {
        // Direct children only, copied into a list so that the collection asserts can be used on
        // them.
        var list = new List<Fusewick.Platform.Core.Transform>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
