using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Scenes;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;
using Xunit.Abstractions;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>
/// The pilot plays level after level headless, visiting the hat shop before each one. After every
/// level load (and a full garbage collection) nothing from an earlier scene may be left: every
/// routine's owner, every registered renderer, camera, canvas, particle system and cone is alive
/// in a loaded scene, no rewarded-video listener is left, the same scene in the same variant holds
/// the same number of objects each time, and managed memory stays flat (measured over the whole
/// process, which is why this test has a test assembly of its own).
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const float FrameTime = 1f / 30f;
    // Managed memory may wander with the allocator's own bookkeeping, not by a level's worth.
    private const long MemoryMargin = 2L * 1024 * 1024;

    [Fact]
    public void LevelAfterLevelLeavesNothingBehind()
    {
        int levels = ReliabilityRun.Pick(quick: 20, full: 200);
        var prefs = new MemoryPreferenceBackend();
        var data = new PreferenceData();
        // From level 41 the shop offers every hat, so the pictures it paints once per hat are all made in the first level.
        data.SetInt("LevelNum", 41);
        data.SetInt("CurrentMoney", 60000);
        prefs.TrySave(data, out _);
        using var sim = SimulationHost.Start(new SimulationOptions { FrameTime = FrameTime, Preferences = prefs, Assemblies = [typeof(GameManager).Assembly] });
        var engine = sim.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var pilot = new AutoplayPilot { LevelsToPlay = levels };
        var shopper = new AutoplayShopper();
        pilot.Attach(engine);
        sim.Load("scenes/boot.json");

        var objectsSeen = new Dictionary<(int Scene, int Variant), int>();
        var memory = new List<long>();
        int persistent = -1, loads = 0;
        GameManager? level = null;
        int frames = (int)(levels * 120f / FrameTime);
        for (int frame = 0; frame < frames && !pilot.Done; frame++)
        {
            shopper.Think();
            if (!shopper.IsShopping) pilot.Think();
            if (pilot.WantsHold && !shopper.IsShopping) { sim.Input.PointerPosition = pilot.FingerPosition; sim.Hold(); }
            else sim.Release();
            sim.Step();

            var game = GameManager.Instance;
            if (game is null || ReferenceEquals(game, level)) continue;
            level = game;
            loads++;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));

            var problems = Leftovers(engine);
            Assert.True(problems.Count == 0, $"level load {loads} (level {game.CurLevel}): {string.Join("; ", problems.Take(5))}");
            Assert.Equal(0, engine.Services.LocalVideo.ListenerCount);
            Assert.Equal(1, engine.Scenes.SceneCount);

            int inPersistent = CountObjects(engine.Scenes.PersistentScene);
            if (persistent < 0) persistent = inPersistent;
            Assert.Equal(persistent, inPersistent);
            var key = (engine.Scenes.ActiveScene.BuildIndex, VariantOf(engine));
            int objects = CountObjects(engine.Scenes.ActiveScene);
            if (objectsSeen.TryGetValue(key, out int before)) Assert.True(before == objects, $"scene {key.BuildIndex} variant {key.Item2}: {before} objects at its last load, {objects} now (level {game.CurLevel})");
            else objectsSeen[key] = objects;
        }

        Assert.False(pilot.Died || pilot.Stalled, "the pilot did not get through");
        Assert.Equal(levels, pilot.LevelsWon);
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);
        // The first rotation through the levels fills the caches (templates, assets, generated art); after it the loads must not grow.
        int warm = Math.Min(memory.Count - 1, LevelRotation.LevelSceneCount(engine.Scenes.SceneCountInBuildSettings) * 2);
        long baseline = memory.Skip(warm).Take(6).Max();
        long drift = memory[^1] - baseline;
        long peak = memory.Skip(warm).Max() - baseline;
        output.WriteLine($"levels soaked: {pilot.LevelsWon}; level loads measured: {loads}; hats bought: {shopper.HatsBought}; managed memory after the warm-up {baseline / 1024} KiB, at the end {memory[^1] / 1024} KiB (drift {drift / 1024} KiB, highest {peak / 1024} KiB above); scene/variant pairs seen: {objectsSeen.Count}");
        Assert.True(drift < MemoryMargin && peak < MemoryMargin, $"managed memory grew from {baseline / 1024} KiB to {memory[^1] / 1024} KiB (highest {(baseline + peak) / 1024} KiB); KiB after each load: {string.Join(" ", memory.Select(m => m / 1024))}");
    }

    /// <summary>Everything the engine keeps a list of that belongs to no loaded scene any more.</summary>
    private static List<string> Leftovers(Engine engine)
    {
        var problems = new List<string>();
        void Check(IEnumerable<Component> items, string what)
        {
            foreach (var item in items)
                if (!IsLive(engine, item)) problems.Add($"{what} {item} is left from an old scene");
        }
        var owners = new List<Behaviour>();
        engine.Routines.GetRunningOwners(owners);
        Check(owners, "a routine of");
        Check(engine.Rendering.Renderers, "renderer");
        Check(engine.Rendering.Cameras, "camera");
        Check(engine.Rendering.Lights, "light");
        if (engine.GetSystem<UiSystem>() is { } ui)
        {
            // Its list is of the last layout; lay out now so it shows what is registered.
            ui.Layout();
            Check(ui.Canvases, "canvas");
        }
        if (engine.GetSystem<ParticleRegistry>() is { } particles) Check(particles.Systems, "particle system");
        if (engine.GetSystem<CameraSystem>() is { } cameras)
        {
            Check(cameras.ActiveCameras, "virtual camera");
            Check(cameras.Brains, "camera brain");
        }
        if (engine.GetSystem<PhysicsWorld>() is { } physics)
        {
            if (physics.ColliderCount > CountAll<Collider>(engine)) problems.Add($"the physics world holds {physics.ColliderCount} colliders, the scenes {CountAll<Collider>(engine)}");
        }
        return problems;
    }

    private static bool IsLive(Engine engine, Component c)
        => EngineObject.IsAlive(c) && c.GameObject.Scene is { IsLoaded: true } scene && (scene == engine.Scenes.PersistentScene || scene == engine.Scenes.ActiveScene);

    private static int CountAll<T>(Engine engine) where T : class
    {
        int count = 0;
        var list = new List<T>();
        foreach (var scene in new[] { engine.Scenes.ActiveScene, engine.Scenes.PersistentScene })
            for (int i = 0; i < scene.RootCount; i++)
            {
                list.Clear();
                scene.GetRoot(i).GetComponentsInChildren(list, includeInactive: true);
                count += list.Count;
            }
        return count;
    }

    private static int CountObjects(Scene scene)
    {
        int count = 0;
        var all = new List<Transform>();
        for (int i = 0; i < scene.RootCount; i++)
        {
            all.Clear();
            scene.GetRoot(i).GetComponentsInChildren(all, includeInactive: true);
            count += all.Count;
        }
        return count;
    }

    private static int VariantOf(Engine engine)
    {
        var paths = engine.FindObject("Path Variants")?.GetComponent<ChangingObjectContainer>();
        var chosen = paths?.GetObject();
        return chosen is null ? -1 : Array.IndexOf(paths!.Objects, chosen);
    }
}
