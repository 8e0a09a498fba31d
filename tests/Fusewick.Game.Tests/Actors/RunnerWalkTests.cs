/*
 * Checks how the runner walks, lays powder pieces and finishes its path, one simulated frame at a
 * time. Each test builds its own world from a RunnerRig that fixes frame time, speed and spawn
 * delay, so positions and piece counts can be worked out by hand. The usual order is start,
 * Activate, fetch the runner, then Walk for held frames and Release with Step for idle ones.
 * Without Activate the runner stays where it is even while the finger is held. The runner walks
 * towards negative Z, so progress shows as a falling Z.
 */
using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Actors;

public sealed class RunnerWalkTests
{
    private static float Z(ActorController runner) => runner.Transform.Position.Z;

    [Fact]
    public void ThePoolIsMadeOnCreationSwitchedOffAtTheOrigin()
    {
        // The game is not activated and no frame is walked, so what is seen here comes from
        // creation alone.
        using var sim = ActorsWorld.Start(new RunnerRig());
        var pool = sim.Runner().PooledPowder;

        Assert.Equal(ActorController.PoolSize, pool.Count);
        // Equal total and distinct counts prove that no object fills two slots; a shared one would
        // be moved away from its first spot when laid again.
        Assert.Equal(ActorController.PoolSize, pool.Distinct().Count());
        Assert.All(pool, piece =>
        {
            Assert.NotNull(piece);
            Assert.False(piece!.ActiveSelf);
            // Without a parent, a piece laid on the ground is not carried along by the runner.
            Assert.Null(piece.Transform.Parent);
            Assert.Equal(Vector3.Zero, piece.Transform.Position);
        });
    }

    [Fact]
    public void TheFirstWalkingFrameLaysAPieceAtTheSpawnPoint()
    {
        // A delay far longer than the walk: only the timer's starting value can lay a piece.
        using var sim = ActorsWorld.Start(new RunnerRig { SpawnDelay = 10f });
        sim.Activate();
        var runner = sim.Runner();
        var spawn = sim.Find("Spawn")!;

        sim.Walk(1);
        Assert.Equal(1, runner.CurPowderIndex);
        var piece = runner.PooledPowder[0]!;
        Assert.True(piece.ActiveSelf);
        Assert.Null(piece.Transform.Parent);
        Assert.True(Vector3.Distance(spawn.Transform.Position, piece.Transform.Position) < 1e-4f);

        // Six walked frames are still far short of the ten second delay, so the count has to stay
        // at one.
        sim.Walk(5);
        Assert.Equal(1, runner.CurPowderIndex);
    }

    [Fact]
    public void AFrameTwiceTheDelayLaysOnePieceAFrameAndKeepsTheSurplus()
    {
        // The timer counts in delays, not seconds. It starts at 1, a frame adds 0.1 / 0.05 = 2,
        // and laying a piece takes 1 away. After frame 1 it holds 1 + 2 - 1 = 2, after frame 5 it
        // holds 6, which is the 1 + frame asserted below.
        using var sim = ActorsWorld.Start(new RunnerRig { FrameTime = 0.1f, SpawnDelay = 0.05f });
        sim.Activate();
        var runner = sim.Runner();

        for (int frame = 1; frame <= 5; frame++)
        {
            sim.Walk(1);
            Assert.Equal(frame, runner.CurPowderIndex);
            Assert.Equal(1f + frame, runner.SpawnTimer, 4);
        }

        // Standing neither lays nor loses anything; walking again pays the surplus out.
        sim.Release();
        sim.Step(3);
        Assert.Equal(5, runner.CurPowderIndex);
        Assert.Equal(6f, runner.SpawnTimer, 4);
        sim.Walk(1);
        Assert.Equal(6, runner.CurPowderIndex);
    }

    [Fact]
    public void PiecesGrowFromHalfToFullSizeInAQuarterSecond()
    {
        // The long delay keeps later pieces out of the way, so the only growth measured is that of
        // the first one.
        using var sim = ActorsWorld.Start(new RunnerRig { FrameTime = 0.05f, SpawnDelay = 10f });
        sim.Activate();
        var runner = sim.Runner();

        sim.Walk(1);
        var piece = runner.PooledPowder[0]!.Transform;
        // A frame is 0.05 / 0.25 = a fifth of the growth, and a fifth of the way from 0.5 to 1 is
        // 0.1. The first reading is already 0.6 because the piece grows in the frame that lays it.
        // The repeated 1 shows that growth stops at full size.
        float[] expected = [0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f];
        foreach (float size in expected)
        {
            Assert.Equal(size, piece.LocalScale.X, 4);
            Assert.Equal(size, piece.LocalScale.Y, 4);
            sim.Step();
        }
    }

    [Fact]
    public void LiftingStopsEverythingInTheSameFrameAndTouchingStartsItAgain()
    {
        using var sim = ActorsWorld.Start(new RunnerRig());
        sim.Activate();
        var runner = sim.Runner();
        var model = runner.CharContainer!;
        var body = model.CharAnim!;
        var hat = model.HatAnimator!;
        var powder = model.PowderPs!;
        int speed = Animator.StringToHash("Speed");

        sim.Walk(3);
        Assert.True(runner.IsMoving);
        Assert.Equal(1f, body.GetFloat(speed));
        Assert.Equal("Disappear", hat.CurrentState.Name);
        Assert.True(powder.IsEmitting);

        // Taken before the finger lifts, so the equality below proves that the release frame
        // itself adds no distance.
        float z = Z(runner);
        sim.Release();
        sim.Step();
        Assert.False(runner.IsMoving);
        Assert.Equal(0f, body.GetFloat(speed));
        Assert.Equal("Idle", body.CurrentState.Name);
        Assert.Equal("Appear", hat.CurrentState.Name);
        Assert.False(powder.IsEmitting);
        Assert.True(powder.ParticleCount > 0, "grains already out fall on");
        Assert.Equal(z, Z(runner));

        // Four more idle frames would reveal any slow drift that a single frame could hide.
        sim.Step(4);
        Assert.Equal(z, Z(runner));

        sim.Walk(1);
        Assert.True(runner.IsMoving);
        Assert.Equal("Disappear", hat.CurrentState.Name);
        Assert.True(powder.IsEmitting);
        Assert.True(Z(runner) < z);
    }

    [Fact]
    public void NothingMovesWhileTheGameIsInactiveWhateverTheFinger()
    {
        using var sim = ActorsWorld.Start(new RunnerRig());
        // One frame runs before the position is read, so any placement done in it is not mistaken
        // for walking.
        sim.Step();
        var runner = sim.Runner();
        float z = Z(runner);

        // The first touch only starts the map fade; the runner waits for the game to be active.
        sim.Hold();
        sim.Step();
        Assert.False(sim.Game().IsGameActive);
        Assert.False(runner.IsMoving);
        Assert.Equal(z, Z(runner));
        Assert.Equal(0, runner.CurPowderIndex);
    }

    [Fact]
    public void AWalkerSetToStepItselfIsSwitchedOffSoOnlyTheFingerWalks()
    {
        using var sim = ActorsWorld.Start(new RunnerRig { WalkerStepsItself = true });
        sim.Activate();
        var runner = sim.Runner();
        float z = Z(runner);

        // No finger is down in these five frames, so any change of Z would come from the walker
        // moving by itself.
        sim.Step(5);
        Assert.False(sim.Walker().AutoStep);
        Assert.Equal(z, Z(runner));
        // Several frames have run by now, yet the message is in the log once, so it is not
        // repeated per frame.
        Assert.Equal(1, sim.Log.Count("walker steps itself"));
    }

    [Fact]
    public void TheProgressBarReadsZeroUntilTheFirstStep()
    {
        using var sim = ActorsWorld.Start(new RunnerRig { StartTime = 1f, Speed = 4f });
        sim.Step();
        var runner = sim.Runner();
        var walker = sim.Walker();
        var bar = sim.Find<Slider>()!;
        var path = walker.Spline!;

        Assert.Equal(-4f, Z(runner), 3); // the head start: one second at four units a second
        // The walker already stands 4 units along the path while the bar still reads 0, so the bar
        // is not simply a copy of the walker's position from the start.
        Assert.Equal(path.NormalizedPositionAt(4f), walker.NormalizedPosition, 4);
        Assert.Equal(0f, bar.Value);

        sim.Activate();
        Assert.Equal(0f, bar.Value);
        sim.Walk(1);
        // One frame of 0.1 seconds at 4 units a second adds 0.4 to the head start of 4. From this
        // step on the bar shows the walker's real position, head start included.
        Assert.Equal(path.NormalizedPositionAt(4.4f), walker.NormalizedPosition, 4);
        Assert.Equal(walker.NormalizedPosition, bar.Value);
    }

    [Fact]
    public void TheEndFrameLaysItsPieceThenHandsOverOnce()
    {
        // One unit and one piece a frame: the end (5.5 units) is reached on the sixth frame.
        using var sim = ActorsWorld.Start(new RunnerRig
        {
            FrameTime = 0.1f, SpawnDelay = 0.1f, Speed = 10f, Path = [new(0, 0, 0), new(0, 0, -5.5f)],
        });
        sim.Activate();
        var runner = sim.Runner();

        // Five frames cover 5 of the 5.5 units, so the runner is still active with one piece laid
        // per frame.
        sim.Walk(5);
        Assert.True(runner.GameObject.ActiveSelf);
        Assert.Equal(5, runner.CurPowderIndex);

        sim.Walk(1);
        // The sixth piece proves that laying comes before the hand-over; in the opposite order the
        // runner would be switched off with only five pieces down.
        Assert.Equal(6, runner.CurPowderIndex);
        Assert.Equal(-5.5f + 0.25f, runner.PooledPowder[5]!.Transform.Position.Z, 3); // laid behind the runner at the end
        Assert.False(runner.GameObject.ActiveSelf, "OnRunAway deactivates the runner");
        Assert.False(runner.IsMoving);

        // Switched on again and still held, it neither walks nor hands over a second time.
        runner.GameObject.SetActive(true);
        sim.Walk(3);
        Assert.True(runner.GameObject.ActiveSelf);
        Assert.Equal(6, runner.CurPowderIndex);
    }

    [Fact]
    public void TeleportToEndFinishesOnceTheLastHundredthIsWalked()
    {
        using var sim = ActorsWorld.Start(new RunnerRig { Speed = 2f });
        sim.Activate();
        var runner = sim.Runner();
        var walker = sim.Walker();
        sim.Walk(2);
        float z = Z(runner);

        runner.TeleportToEnd();
        // Teleporting sets the walker's place on the path at once, but the runner's transform
        // follows only when the walker is next stepped.
        Assert.Equal(0.99f, walker.NormalizedPosition);
        Assert.Equal(z, Z(runner)); // the object moves on the next step only

        // What is left of the path, walked at 0.2 units a frame.
        var path = walker.Spline!;
        float left = path.Length - path.DistanceAt(0.99f);
        // The small subtraction keeps rounding from adding a frame when the rest is a whole number
        // of steps: 0.4 / 0.2 may come out as 2.0000001, which would round up to 3, while 1.999
        // gives the right 2.
        int frames = (int)MathF.Ceiling(left / 0.2f - 1e-3f);
        Assert.InRange(frames, 1, 10);
        sim.Walk(1);
        // Distance along the path turns into a negative Z, hence the minus sign. The 0.2 is one
        // frame of 0.1 seconds at 2 units a second.
        Assert.Equal(-(path.DistanceAt(0.99f) + 0.2f), Z(runner), 2);
        sim.Walk(frames - 1);
        Assert.False(runner.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWalkNeedingMoreThanThePoolStopsLayingAndWarnsOnce()
    {
        // Equal frame time and delay lay one piece a frame, and 0.1 units a second moves the
        // runner only 0.01 a frame, which lets the pool run out before the path does.
        using var sim = ActorsWorld.Start(new RunnerRig { FrameTime = 0.1f, SpawnDelay = 0.1f, Speed = 0.1f });
        sim.Activate();
        var runner = sim.Runner();

        // The 40 frames past the pool each want another piece, so a warning per attempt would be
        // counted 40 times below.
        sim.Walk(ActorController.PoolSize + 40);
        Assert.Equal(ActorController.PoolSize, runner.CurPowderIndex);
        Assert.All(runner.PooledPowder, piece => Assert.True(piece!.ActiveSelf));
        // An empty pool stops only the laying; the walk itself goes on.
        Assert.True(runner.IsMoving);
        Assert.Equal(1, sim.Log.Count("powder pieces are laid"));
    }

    [Fact]
    public void APassedPathSpriteFadesOutOverTheFadeDuration()
    {
        using var sim = ActorsWorld.Start(new RunnerRig
        {
            FrameTime = 0.05f, Speed = 4f,
            Extra = """{ "id": "marker", "name": "Marker", "template": "TestMarker", "position": [0, 0, -3] },""",
        });
        sim.Activate();
        var sprite = sim.Find("Marker")!.GetComponentInChildren<SpriteRenderer>()!;
        // The colour is read afresh on each call, because RunUntil below polls it frame by frame.
        var alpha = () => sprite.DrawMaterial.Color.A;
        float start = alpha();

        // Through the marker (1 unit deep) and clear of it: the runner's capsule (radius 0.3) leaves at z -3.8.
        sim.Hold();
        Assert.True(sim.RunUntil(() => alpha() < start, 3f), "the sprite never started fading");
        // The marker is centred at -3 and reaches to -3.5, and the capsule's radius adds 0.3,
        // giving -3.8. The bound is a hundredth short of that to absorb rounding.
        Assert.True(sim.Runner().Transform.Position.Z < -3.79f);
        sim.Release();
        // The runner now stands still, so the fade has to continue by time alone. After 0.2
        // seconds it must be under way but unfinished, and 0.35 seconds later it must be complete.
        sim.StepSeconds(0.2f);
        Assert.InRange(alpha(), 0.01f, start * 0.75f);
        sim.StepSeconds(0.35f);
        Assert.Equal(0f, alpha());
        Assert.True(sprite.GameObject.ActiveInHierarchy, "the marker stays");
    }
}
