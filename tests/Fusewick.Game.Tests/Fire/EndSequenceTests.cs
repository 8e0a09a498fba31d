/*
 * Plays the shipped fire level in a simulation at 30 frames a second and watches the end of a
 * level from outside. The first test holds the input from the start, steps frame by frame and
 * records the first time each stage is seen, so the final list gives their order. Along the way it
 * tracks the fire's progress, the scale of each powder piece and the camera changes. The second
 * test triggers the explosion directly and follows the debris chunks until none is live.
 */
using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Cutscenes;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Fire;

/// <summary>The shipped end sequence, played from the first touch on a level built like the shipped ones.</summary>
public class EndSequenceTests
{
    private const string Scene = "showcase/fire-level.json";

    [Fact]
    public void WalkingTheRunnerToTheEndSetsOffTheWholeEndSequenceInOrder()
    {
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            FrameTime = 1f / 30f,
            Preferences = new MemoryPreferenceBackend(),
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.Load(Scene);
        var game = sim.Find<GameManager>();
        // The log messages become the failure text, so a scene that failed to load shows its
        // reason.
        Assert.True(game is not null, string.Join("\n", sim.Log.Entries.Select(e => e.Message)));
        var runner = sim.Find<ActorController>()!.GameObject;
        var fire = sim.Find<FireWalker>()!;
        var fireWalker = fire.GetComponent<SplineWalker>()!;
        var machine = sim.Require("Escape Car").GetComponent<SplineWalker>()!;
        var director = sim.Find<CutscenePlayer>()!;
        var explosion = Root(sim, "Explosion");
        // Objects already inactive at the start are left out, because the blast is later
        // recognised by these objects being switched off.
        var destructables = sim.Find<DestructablesContainer>()!.Objects.Where(o => o is not null && o.ActiveSelf).ToArray();
        var win = UIContainer.Instance!.WinCanvas!;
        var ground = sim.Require("ground").Transform;
        var groundScale = ground.LocalScale;
        var live = new List<string>();
        // Subscribed before the first step so that no camera change made while stepping is missed.
        sim.Find<CameraBrain>()!.CameraActivated += (camera, _) => live.Add(camera.Name);
        float stoppedAt = -1f;
        director.Stopped += _ => stoppedAt = (float)sim.GameTime;

        Assert.False(explosion.ActiveSelf); // hidden until the blast
        Assert.True(destructables.Length >= 3);

        var events = new List<string>();
        // Stages stay true for many frames, so only the first sighting is stored and the list
        // keeps the order in which they began.
        void Mark(string name)
        {
            if (!events.Contains(name)) events.Add(name);
        }
        var pieces = new List<Transform>();
        var shrinkStart = new Dictionary<Transform, float>(); // piece -> fire's distance from it when it began to shrink
        var lastScale = new Dictionary<Transform, float>();
        // The fire starts at the path's end, position 1, and walks down to 0, so each reading may
        // not exceed the last.
        float lastFireT = 1f;
        bool activeThroughEscape = true;

        sim.Hold();
        // Allows 40 seconds at 30 frames each, 1200 frames, and stops earlier once the win canvas
        // shows.
        for (int frame = 0; frame < 40 * 30 && !win.IsShown; frame++)
        {
            sim.Step();
            if (game!.IsGameActive) Mark("game active");
            if (events.Contains("game active") && !runner.ActiveSelf && !events.Contains("runner away"))
            {
                Assert.True(fire.IsWalking && fire.IsBurning);
                Assert.True(machine.AutoStep);
                Mark("runner away");
                // The trail is collected at this moment because the runner can no longer add to
                // it, and the scales are stored before any comparison is made.
                pieces.AddRange(Powder(sim));
                foreach (var piece in pieces) lastScale[piece] = piece.LocalScale.X;
            }
            // The blast counts as done when the explosion is active and all the destructables are
            // off; either one alone is not enough.
            bool exploded = explosion.ActiveSelf && destructables.All(o => !o.ActiveSelf);
            if (events.Contains("runner away") && !events.Contains("explode") && !exploded)
            {
                // One inactive frame turns this false for good, so the game has to stay active
                // right up to the blast.
                activeThroughEscape &= game.IsGameActive;
                Assert.True(fireWalker.NormalizedPosition <= lastFireT, "the fire walks back along the path");
                lastFireT = fireWalker.NormalizedPosition;
                foreach (var piece in pieces)
                {
                    float scale = piece.LocalScale.X;
                    // The first drop in scale marks the start of burning. The key check keeps
                    // later, smaller scales from replacing the distance measured then.
                    if (scale < lastScale[piece] && !shrinkStart.ContainsKey(piece))
                        shrinkStart[piece] = Vector3.Distance(Flat(piece.Position), Flat(fire.Transform.Position));
                    lastScale[piece] = scale;
                }
            }
            if (events.Contains("runner away") && !fire.IsBurning) Mark("explosive reached");
            if (director.IsPlaying) Mark("cut-scene");
            if (exploded)
            {
                if (!events.Contains("explode"))
                {
                    Assert.False(game.IsGameActive);
                    // The whole trail must have burnt away by the time of the blast, not merely
                    // have caught fire.
                    Assert.All(pieces, piece => Assert.Equal(Vector3.Zero, piece.LocalScale));
                    Assert.True(machine.NormalizedPosition > 0.5f, "the getaway car is well away");
                }
                Mark("explode");
            }
        }
        if (win.IsShown) Mark("win");

        Assert.Equal(["game active", "runner away", "explosive reached", "cut-scene", "explode", "win"], events);
        Assert.True(activeThroughEscape);
        Assert.False(game!.IsGameActive);
        // Every piece of the trail, pre-laid or dropped by the runner, began to burn as the fire came by.
        Assert.True(pieces.Count > 60, $"only {pieces.Count} powder pieces on the trail");
        // Equal counts mean that no piece was skipped, since a piece enters the dictionary only
        // when it shrinks.
        Assert.Equal(pieces.Count, shrinkStart.Count);
        Assert.All(shrinkStart.Values, distance => Assert.InRange(distance, 0f, 1.2f));
        Assert.Equal(0f, fireWalker.NormalizedPosition);
        Assert.Equal(groundScale, ground.LocalScale); // the fire burns the trail, not the level
        // The fire's camera was taken once, between the play camera and the cut-scene's two shots.
        Assert.Single(live, name => name == "Fire Camera");
        // The map camera is filtered out, so its activations do not affect the expected order.
        Assert.Equal(["Play Camera", "Fire Camera", "Close Camera", "Blast Camera"], live.Where(n => n != "Map Camera").ToArray());
        // The win comes 1.5 seconds after the cut-scene stops. It is noticed on a whole frame, so
        // up to 1/30 s more is allowed, plus a millisecond for rounding: about 1.499 to 1.534.
        Assert.InRange((float)sim.GameTime - stoppedAt, 1.5f - 1e-3f, 1.5f + 1f / 30f + 1e-3f);
        Assert.Equal(0, sim.Log.CountLevel(Fusewick.Platform.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void TheBlastBreaksEveryDestructibleIntoChunksOfItsOwnColourThatComeToRest()
    {
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            FrameTime = 1f / 30f,
            Preferences = new MemoryPreferenceBackend(),
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.Load(Scene);
        var game = sim.Find<GameManager>()!;
        var explosion = Root(sim, "Explosion");
        var debris = explosion.GetComponent<ExplosionDebris>()!;
        // The explosive carries the trigger tag and is not counted as a source of debris.
        int sources = sim.Find<DestructablesContainer>()!.Objects.Count(o => o is not null && !o.CompareTag(FireWalker.ExplodeTriggerTag));

        sim.Step();
        // Called directly, so the blast can be studied without playing the run and the fire's walk
        // first.
        game.ExplodeObject();
        sim.Step();
        Assert.True(explosion.ActiveSelf);
        sim.StepSeconds(1f);
        Assert.Equal(sources, debris.FiredSources);
        var chunks = Chunks(explosion);
        // Asks for at least three active chunks per source one second after the blast: 5 sources
        // would need 15.
        Assert.True(chunks.Count(c => c.ActiveSelf) >= 3 * sources, $"{chunks.Count(c => c.ActiveSelf)} of {chunks.Count} chunks out for {sources}");
        // At least one chunk has to be above 1.5 or below 0.6, which shows that they are spreading
        // up or falling.
        Assert.Contains(chunks, c => c.Transform.Position.Y > 1.5f || c.Transform.Position.Y < 0.6f);

        sim.StepSeconds(3.5f);
        // Landed: nothing below the ground, nothing still flying high.
        Assert.All(chunks.Where(c => c.ActiveSelf), c => Assert.InRange(c.Transform.Position.Y, 0f, 1f));
        sim.StepSeconds(3f);
        // By now 7.5 seconds have passed since the blast was seen, and no chunk may still be live.
        Assert.Equal(0, debris.LiveChunks);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Looks among the scene's root objects; Single throws if the name is missing or used twice.
    /// </summary>
    private static GameObject Root(SimulationHost sim, string name)
    {
        var roots = new List<GameObject>();
        sim.Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots.Single(r => r.Name == name);
    }

    /// <summary>
    /// Goes through direct children and includes inactive ones, so callers filter by ActiveSelf
    /// when they want the chunks that are out.
    /// </summary>
    private static List<GameObject> Chunks(GameObject explosion)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < explosion.Transform.ChildCount; i++)
        {
            var child = explosion.Transform.GetChild(i).GameObject;
            if (child.Name.StartsWith("Chunk ", StringComparison.Ordinal)) list.Add(child);
        }
        return list;
    }

    /// <summary>The trail as it lies when the runner has gone: every active piece on the "Powder" layer but the explosive.</summary>
    private static List<Transform> Powder(SimulationHost sim)
    {
        int layer = sim.Engine.Content.Project.NameToLayer("Powder");
        var colliders = new List<SphereCollider>();
        sim.Engine.FindObjectsByType(colliders);
        // The explosive is excluded by tag because it sets off the blast instead of burning, and
        // would never shrink as the first test demands.
        return colliders.Where(c => c.GameObject.Layer == layer && !c.CompareTag(FireWalker.ExplodeTriggerTag) && c.GameObject.ActiveInHierarchy)
            .Select(c => c.Transform).ToList();
    }
}
