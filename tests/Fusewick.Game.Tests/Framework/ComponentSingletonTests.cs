/*
 * Checks the singleton base class through small test components: which of two duplicates wins,
 * when a missing instance is created, and what is refused. Persistent singletons move to the
 * persistent scene and outlive loads, while plain ones die with their scene and are made anew on
 * the next read of Instance. Log messages serve as evidence of creation and of errors, so the
 * tests depend on their text.
 */
using Fusewick.Game.Tests.Framework.Support;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Game.Tests.Framework;

public class ComponentSingletonTests
{
    [Fact]
    public void Persistent_duplicate_loses_its_component_and_the_first_survives_the_next_load()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("scenes/persistent-pair.json");

        var first = sim.Require("First");
        var second = sim.Require("Second");
        Assert.Same(first.GetComponent<PairedPersistent>(), PairedPersistent.Instance);
        Assert.Null(second.GetComponent<PairedPersistent>());
        // Only the component is removed from the duplicate. Its object lives on in the loaded
        // scene and goes with it at the next load, while First has moved to the persistent scene.
        Assert.True(EngineObject.IsAlive(second));
        Assert.True(sim.Log.Contains("[ComponentSingleton_PairedPersistent.Awake] Delete duplicate!\nCurrent instance GO: First (GameObject) this GO: Second (GameObject);"));
        Assert.Same(sim.Engine.Scenes.PersistentScene, first.Scene);

        sim.Load("alpha");

        Assert.True(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first.GetComponent<PairedPersistent>(), PairedPersistent.Instance);
    }

    [Fact]
    public void Removing_a_plain_duplicate_keeps_the_registration_until_the_instance_dies_with_its_scene()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("scenes/plain-pair.json");
        sim.Step();

        var first = sim.Require("First").GetComponent<PairedPlain>();
        Assert.NotNull(first);
        Assert.Null(sim.Require("Second").GetComponent<PairedPlain>());
        Assert.Same(first, PairedPlain.Instance);
        // Checked before the load, because the read of Instance after it does create an object.
        Assert.False(sim.Log.Contains("Creating instance"));

        sim.Load("alpha");
        var fresh = PairedPlain.Instance;

        // The registered instance died with its scene, so this read made a new one, named after
        // the class and placed in the active scene.
        Assert.NotSame(first, fresh);
        Assert.Equal("PairedPlain", fresh.Name);
        Assert.Same(sim.Engine.Scenes.ActiveScene, fresh.GameObject.Scene);
    }

    [Fact]
    public void Instance_without_a_registered_object_makes_one_named_after_the_class_once()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("alpha");

        var made = LazySingleton.Instance;

        Assert.Same(made, LazySingleton.Instance);
        Assert.Equal("LazySingleton", made.GameObject.Name);
        // Instance has been read twice by now, so a count of one for the hook and for each log
        // line proves the second read reused the object.
        Assert.Equal(1, made.OnCreateCalls);
        Assert.Equal(1, sim.Log.Count("[ComponentSingleton_LazySingleton.Create] Creating instance of type: Fusewick.Game.Tests.Framework.Support.LazySingleton;"));
        Assert.Equal(1, sim.Log.Count("[ComponentSingleton_LazySingleton.Awake] Initializing!"));
        Assert.Same(sim.Engine.Scenes.ActiveScene, made.GameObject.Scene);
    }

    [Fact]
    public void Concrete_instance_is_made_as_the_asked_type_and_a_different_type_is_refused()
    {
        using var sim = FrameworkWorld.Start();

        var gold = ToolBase.Gold;

        Assert.Equal("GoldTool", gold.Name);
        Assert.Same(gold, ToolBase.Gold);
        Assert.Same(gold, ToolBase.Instance);
        // The gold tool is already registered for the shared base, so asking for another concrete
        // type throws and does not replace it.
        var error = Assert.Throws<InvalidOperationException>(() => ToolBase.Other);
        Assert.Equal("[[ComponentSingleton_ToolBase.GetConcreteInstance] Wrong params!", error.Message);
    }

    [Fact]
    public void An_object_of_another_class_logs_the_error_and_stays_unregistered()
    {
        using var sim = FrameworkWorld.Start();

        // Awake runs inside AddComponent, so the error is in the log without a frame being
        // stepped.
        new GameObject("Impostor").AddComponent<WrongHost>();

        Assert.Contains(sim.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "[ComponentSingleton_RightSingleton.Awake] something goes wrong!");
        // The impostor was not registered, so Instance has to create an object of its own,
        // recognisable by the class name.
        var real = RightSingleton.Instance;
        Assert.Equal("RightSingleton", real.Name);
    }
}
