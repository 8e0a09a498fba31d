/*
 * Opens the level scenes in a simulation and checks the wiring that play depends on. The large
 * theory goes through one variant at a time: the UI registry, the path containers, the powder
 * supply, the fire's trail and the guards with their cones. Where a setting is not public, Field
 * reads it by reflection, so these tests depend on the names of private fields in the game's
 * classes. Two separate facts look at the scene list as a whole and at each scene's colours.
 */
using System.Numerics;
using System.Reflection;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>What the game relies on in every level scene, checked in every variant.</summary>
public class LevelContentTests
{
    public static TheoryData<string, int, int> SceneVariants() => LevelWorld.SceneVariants();

    /// <summary>
    /// Climbs the base types because GetField on a derived type doesn't return private fields
    /// declared further up. A renamed field ends in the exception, not in a silent pass.
    /// </summary>
    private static T Field<T>(object owner, string name)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (field is not null) return (T)field.GetValue(owner)!;
        }
        throw new MissingFieldException(owner.GetType().Name, name);
    }

    [Fact]
    public void TheBuildHasTwelveLevelScenesAfterTheBootScene()
    {
        var scenes = LevelWorld.LevelScenes();
        // Twelve is a minimum: more scenes pass, but a scene listed twice fails below.
        Assert.True(scenes.Count >= 12, $"{scenes.Count} level scenes");
        Assert.DoesNotContain("scenes/boot.json", scenes);
        Assert.Equal(scenes.Count, scenes.Distinct().Count());
    }

    [Fact]
    public void EveryLevelSceneHasAPaletteOfItsOwn()
    {
        var palettes = new List<(string Scene, string Ground, string Sky)>();
        foreach (var scene in LevelWorld.LevelScenes())
        {
            using var sim = LevelWorld.Start();
            LevelWorld.Open(sim, scene, 1);
            var ground = sim.Find("ground")!.GetComponent<Fusewick.Platform.Rendering.MeshRenderer>()!.Material.Color;
            palettes.Add((scene, ground.ToString(), sim.Engine.Scenes.ActiveScene.BackgroundColor.ToString()));
        }
        // Each entry matches itself, so a second match means two scenes share both colours.
        // Sharing only the ground or only the sky is allowed.
        foreach (var p in palettes)
            Assert.Single(palettes, q => q.Ground == p.Ground && q.Sky == p.Sky);
    }

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void EveryVariantHasWhatTheGameNeeds(string scene, int variant, int level)
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, scene, level);
        sim.Step(2);

        var registries = new List<UIContainer>();
        sim.Engine.FindObjectsByType(registries);
        var ui = Assert.Single(registries);
        Assert.NotNull(ui.TapToPlayText);
        Assert.NotNull(ui.MapOverlay);
        Assert.NotNull(ui.TintImage);
        Assert.NotNull(ui.WinCanvas);
        Assert.NotNull(ui.ContinueCanvas);
        Assert.NotNull(ui.LooseCanvas);

        var containers = new List<ChangingObjectContainer>();
        sim.Engine.FindObjectsByType(containers);
        Assert.NotEmpty(containers);
        foreach (var container in containers)
        {
            Assert.NotEmpty(container.Objects);
            Assert.All(container.Objects, o => Assert.NotNull(o));
            // A disabler's objects need not be paths. Each other container must hold only objects
            // with a spline.
            if (container is ChangingObjectDisabler) continue;
            Assert.All(container.Objects, o => Assert.NotNull(o.GetComponent<Spline>()));
        }

        var runner = sim.Find<ActorController>()!;
        var paths = Field<ChangingObjectContainer>(runner, "_splines");
        Assert.Same(paths.Objects[variant], paths.GetObject());
        float spawnDelay = Field<float>(runner, "_spawnDelay");
        // Also keeps the spacing below, used as a divisor, from being zero because of the delay.
        Assert.True(spawnDelay > 0f);
        // The runner starts a head start along the path and lays one piece per spawn interval from there.
        float pieceSpacing = runner.Speed * spawnDelay;
        foreach (var path in paths.Objects)
        {
            float length = path.GetComponent<Spline>()!.Length;
            // For example, a path of 50 with a start distance of 2 and a spacing of 2 needs 48 / 2
            // = 24 pieces. Rounding up counts a last, partly filled interval. Each path is
            // checked, not only the chosen one, against the fixed pool size.
            int pieces = (int)MathF.Ceiling((length - runner.StartDistance) / pieceSpacing);
            Assert.True(pieces <= ActorController.PoolSize, $"{path.Name} needs {pieces} powder pieces");
        }

        var dresser = sim.Find<PathInstantiator>()!;
        Assert.True(Field<float>(dresser, "_delta") > 0f);
        Assert.True(Field<float>(dresser, "_powderDelta") > 0f);
        // The dresser must list the same path objects in the same order as the runner, or the same
        // index would mean different paths.
        Assert.Equal(paths.Objects, Field<ChangingObjectContainer>(dresser, "_splines").Objects);

        // The fire walks the chosen path back to its start; the explosive waiting there ends the walk.
        var start = paths.GetObject()!.GetComponent<Spline>()!.GetPosition(0f);
        var fire = sim.Find<FireWalker>()!;
        // Fire and runner must agree on the chosen path, or the fire would walk a trail the runner
        // didn't take.
        Assert.Same(paths.GetObject(), Field<ChangingObjectContainer>(fire, "_splines").GetObject());
        var transforms = new List<Transform>();
        sim.Engine.FindObjectsByType(transforms);
        // Exactly one active object may carry the tag; inactive ones are not counted.
        var explosive = Assert.Single(transforms, t => t.GameObject.CompareTag(FireWalker.ExplodeTriggerTag) && t.GameObject.ActiveInHierarchy);
        var gap = explosive.Position - start;
        // Measured on the ground plane only, so a difference in height doesn't count.
        Assert.True(new Vector2(gap.X, gap.Z).Length() < 0.5f, $"the explosive stands {gap} from the trail's start");

        var guards = new List<EnemyController>();
        sim.Engine.FindObjectsByType(guards);
        Assert.InRange(guards.Count, 1, 6);
        foreach (var guard in guards)
        {
            Assert.True(Field<float>(guard, "_duration") > 0f);
            // Read as a plain object because only its presence matters here.
            Assert.NotNull(Field<object?>(guard, "_animator"));
            var cone = guard.Fov?.GetComponent<FieldOfView>();
            Assert.NotNull(cone);
            // The link has to run both ways: the guard holds its cone, and the cone names that
            // same guard as its owner.
            Assert.Same(guard, cone!.DetectorOwner);
            Assert.NotNull(cone.viewMeshFilter);
            Assert.True(cone.viewRadius > 0f && cone.viewAngle > 0f);
            // A mask of zero has no layer bit set, so neither mask may be left empty.
            Assert.NotEqual(0, cone.targetMask);
            Assert.NotEqual(0, cone.obstacleMask);
        }
    }
}
