/*
 * Checks how scene JSON becomes live objects, from replacing and adding scenes to reading values,
 * placing templates and reporting faults. The tests load build scenes or inline text into a
 * TestWorld and step frames where a load or unload is deferred. They then look at the objects, the
 * recorded events and the log. A faulty scene file is reported in the log and loads nothing,
 * whereas a path outside the content folder throws. Build scene 1 is "second", which holds B,
 * while "first" holds A.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class SceneLoadingTests
{
    [Fact]
    public void LoadingABuildSceneReplacesTheLoadedScenesButKeepsPersistentObjects()
    {
        using var sim = TestWorld.Start();
        var scenes = sim.Engine.Scenes;
        Assert.Equal(2, scenes.SceneCountInBuildSettings);
        sim.Load("scenes/first.json");
        var a = sim.Require("A");
        var keeper = new GameObject("Keeper");
        scenes.MarkPersistent(keeper);
        var changes = new List<string>();
        // Subscribing after the first load keeps that load out of the list, so the swap to the
        // second scene is the one entry expected.
        scenes.ActiveSceneChanged += (from, to) => changes.Add($"{from.Name}->{to.Name}");

        scenes.LoadScene(1);
        Assert.True(a); // replaced only at the end of the frame
        sim.Step();

        // The variable still refers to the same C# object; a GameObject converts to false once it
        // has been destroyed, so this is not a null check.
        Assert.False(a);
        Assert.True(keeper);
        Assert.Equal("second", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.Equal(["first->second"], changes);
        Assert.Same(keeper, sim.Find("Keeper"));
        // The filter keeps the two teardown callbacks and fixes their order, disable before
        // destroy, with neither called twice.
        Assert.Equal(["first-a:OnDisable", "first-a:OnDestroy"], sim.Events("first-a").Where(e => e.Contains("OnD")).ToList());
    }

    [Fact]
    public void AdditiveLoadReportsProgressAndKeepsTheActiveScene()
    {
        using var sim = TestWorld.Start();
        sim.Load("first");
        // The load takes two steps here. After the first, progress holds at 0.9 with B not yet in
        // the world; the second brings B in and sets progress to 1.
        var op = sim.Engine.Scenes.LoadSceneAsync("second");
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        sim.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(sim.Find("B"));
        sim.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(sim.Find("A"));
        Assert.NotNull(sim.Find("B"));
        Assert.Equal("first", sim.Engine.Scenes.ActiveScene.Name);

        // The operation hands out the scene it loaded, and that is what an unload needs. Unloading
        // completes within one step.
        var unload = sim.Engine.Scenes.UnloadSceneAsync(op.Scene!);
        sim.Step();
        Assert.True(unload.IsDone);
        Assert.Null(sim.Find("B"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void UnknownBuildIndexIsLoggedAndChangesNothing(int index)
    {
        using var sim = TestWorld.Start();
        sim.Load("first");
        // Both calls are made with the same bad index, and each logs it once, which gives the
        // count of 2 below. The asynchronous one still completes, marked as failed, so code
        // waiting on it does not hang.
        sim.Engine.Scenes.LoadScene(index);
        var op = sim.Engine.Scenes.LoadSceneAsync(index);
        sim.Step();
        Assert.True(op.IsDone && op.Failed);
        Assert.NotNull(sim.Find("A"));
        Assert.Equal(2, sim.Log.Count($"build index {index}"));
    }

    [Fact]
    public void SceneFileWithSeveralFaultsReportsThemAllAndLoadsNothing()
    {
        using var sim = TestWorld.Start();
        sim.Load("first");
        // Two faults sit in guard2 and two in cone, so reading has to carry on past a fault,
        // within a component and from one object to the next. The path passed after the text is
        // what the messages start with.
        sim.LoadText("""
            { "objects": [
                { "id": "guard2", "name": "Guard", "components": [ { "type": "Linker", "speed": "fast", "mode": "Sideways" } ] },
                { "id": "cone", "parent": "nobody", "components": [ { "type": "NoSuchThing" } ] },
                { "id": "ok", "components": [ { "type": "Recorder", "label": "never" } ] }
            ] }
            """, "content/scenes/broken.json");

        string[] expected =
        [
            "content/scenes/broken.json: object 'guard2', Linker.speed: expected a number",
            "content/scenes/broken.json: object 'guard2', Linker.mode: 'Sideways' is not one of Once, Loop, PingPong",
            "content/scenes/broken.json: object 'cone', NoSuchThing: unknown type 'NoSuchThing'",
            "content/scenes/broken.json: object 'cone', parent: no object with id 'nobody' in this file",
        ];
        foreach (var line in expected) Assert.True(sim.Log.Contains(line), $"missing: {line}\nlog:\n{string.Join("\n", sim.Log.Entries)}");
        Assert.True(sim.Log.Contains("was not loaded (4 problems)"));
        // The third object has no fault, yet its Recorder must log no event: one bad object holds
        // back the whole file. The scene loaded before stays in place.
        Assert.Empty(sim.Events("never"));
        Assert.NotNull(sim.Find("A"));
    }

    [Fact]
    public void ValuesOfEveryAuthoredKindAreRead()
    {
        using var sim = TestWorld.Start();
        // The two curve keys use both accepted forms, an array and an object with named fields.
        sim.LoadText("""
            { "settings": { "ambient": "#202020FF" },
              "objects": [
                { "id": "t", "name": "T", "tag": "Marker", "layer": "Projectiles", "static": true, "rotation": [0, 90, 0],
                  "components": [ { "type": "Linker", "count": 3, "mode": "PingPong", "tint": "#FF000080",
                    "offset": [1, 2, 3], "tuning": { "asset": "Tuning" }, "curve": { "keys": [[0, 1, 0, 0], { "time": 2, "value": 3 }] },
                    "enabled": false } ] }
              ] }
            """);
        var t = sim.Require("T");
        var linker = t.GetComponent<Linker>()!;
        Assert.Equal(("Marker", 8, true), (t.Tag, t.Layer, t.IsStatic));
        Assert.Equal(3, linker.Count);
        Assert.Equal(LinkMode.PingPong, linker.Mode);
        // The last hex pair is alpha: 80 is 128, so the expected value is 128 / 255.
        Assert.Equal(new Mathematics.Color(1, 0, 0, 128 / 255f), linker.Tint);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), linker.Offset);
        // Time 5 lies past the last key at time 2, so the curve holds that key's value, 3.
        Assert.Equal(3f, linker.Curve!.Evaluate(5f));
        Assert.Equal(-9.8f, linker.Tuning!.Gravity);
        Assert.Equal(["x", "y"], linker.Tuning.Names);
        // Loading the asset again returns the same instance, so components naming it share one
        // object.
        Assert.Same(linker.Tuning, sim.Engine.Content.LoadAsset<TuningAsset>("Tuning"));
        Assert.False(linker.Enabled);
        Assert.Equal(90f, t.Transform.LocalEulerAngles.Y, 3);
        // Hex 20 is 32, and 32 / 255 is about 0.1255, which is why this compares with a tolerance
        // instead of exactly.
        Assert.Equal(new Mathematics.Color(0.125f, 0.125f, 0.125f, 1), sim.Engine.Scenes.ActiveScene.AmbientLight, new ColorComparer());
    }

    /// <summary>
    /// Each row holds one fault and the part of the message that must name it. A reference may use
    /// an object's name when it has no id, which is why two objects called X make the reference to
    /// X ambiguous.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "X", "tag": "Nope" } ] }""", "unknown tag 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "X", "layer": "Lava" } ] }""", "unknown layer 'Lava'")]
    [InlineData("""{ "objects": [ { "name": "X", "colour": 1 } ] }""", "colour: unknown key")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "sped": 1 } ] } ] }""", "no authored field 'sped' on Linker")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "target": { "ref": "X", "component": "c" } } ] } ] }""", "has no component with id 'c'")]
    [InlineData("""{ "objects": [ { "name": "X" }, { "name": "X" }, { "name": "Y", "components": [ { "type": "Linker", "target": { "ref": "X" } } ] } ] }""", "'X' names more than one object")]
    [InlineData("""{ "objects": [ { "id": "p", "parent": "q" }, { "id": "q", "parent": "p" } ] }""", "parent loop")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "prefab": { "template": "Missing" } } ] } ] }""", "content/templates/Missing.json: file not found")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "count": 1.5 } ] } ] }""", "expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "offset": [1, 2] } ] } ] }""", "expected an array of 3 numbers")]
    [InlineData("""{ "objects": [ { "name": "X" ] }""", "not valid JSON")]
    public void EachKindOfFaultIsNamed(string json, string message)
    {
        using var sim = TestWorld.Start();
        sim.LoadText(json);
        Assert.True(sim.Log.Contains(message), string.Join("\n", sim.Log.Entries));
        // In the rows that have an X, the object itself is often well formed, so its absence shows
        // that the whole file was refused.
        Assert.Null(sim.Find("X"));
    }

    [Fact]
    public void TemplateInstancesArePlacedOverriddenAndReachableByPath()
    {
        using var sim = TestWorld.Start();
        // An override without "object" and one with an empty "object" both address the template's
        // root, so speed 9 and count 2 land on the same Linker. The path "crate1/Lid" starts at an
        // object id and goes on by child name.
        sim.LoadText("""
            { "objects": [
                { "id": "crate1", "template": "Crate", "position": [4, 0, 0],
                  "overrides": [ { "type": "Linker", "speed": 9 }, { "object": "", "type": "Linker", "count": 2 } ],
                  "components": [ { "type": "Recorder", "label": "extra" } ] },
                { "id": "crate2", "name": "Second", "template": "Crate" },
                { "id": "watcher", "name": "watcher", "components": [ { "type": "Linker", "target": { "ref": "crate1/Lid" } } ] }
            ] }
            """);
        Assert.False(sim.Log.Contains("was not loaded"), string.Join("\n", sim.Log.Entries));
        // The first instance gives no name of its own and so is found under the template's name.
        var first = sim.Require("Crate");
        var second = sim.Require("Second");
        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), first.Transform.Position);
        Assert.Equal((9f, 2), (first.GetComponent<Linker>()!.Speed, first.GetComponent<Linker>()!.Count));
        Assert.Equal(2.5f, second.GetComponent<Linker>()!.Speed); // the template itself is untouched
        // The template's Linker points at its own lid. Each instance must point at the lid built
        // with it, not at one belonging to the template or to another instance.
        Assert.Same(first.Transform.Find("Lid")!.GameObject, first.GetComponent<Linker>()!.Target);
        Assert.Same(first.Transform.Find("Lid")!.GameObject, sim.Require("watcher").GetComponent<Linker>()!.Target);
        Assert.Equal("extra", first.GetComponent<Recorder>()!.Label);
    }

    /// <summary>
    /// These faults need the template itself to be read: whether it has the named object or
    /// component shows only when the override or reference is matched against it.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "id": "c", "template": "Crate", "overrides": [ { "object": "Nope", "type": "Linker" } ] } ] }""", "the template has no object 'Nope'")]
    [InlineData("""{ "objects": [ { "id": "c", "template": "Crate", "overrides": [ { "type": "Recorder" } ] } ] }""", "'Crate' has no Recorder")]
    [InlineData("""{ "objects": [ { "id": "c", "overrides": [] } ] }""", "only an object made from a template has overrides")]
    [InlineData("""{ "objects": [ { "id": "c", "template": "Crate" }, { "id": "w", "components": [ { "type": "Linker", "target": { "ref": "c/Hinge" } } ] } ] }""", "'c' has no object 'Hinge' inside it")]
    public void TemplateInstanceFaultsAreNamed(string json, string message)
    {
        using var sim = TestWorld.Start();
        sim.LoadText(json);
        Assert.True(sim.Log.Contains(message), string.Join("\n", sim.Log.Entries));
    }

    [Fact]
    public void ContentPathsCannotLeaveTheContentFolder()
    {
        using var sim = TestWorld.Start();
        // Both ways out are tried, climbing with ".." and giving an absolute path, and both must
        // throw instead of returning a path.
        Assert.Throws<ContentLoadException>(() => sim.Engine.Content.FullPath("../outside.json"));
        Assert.Throws<ContentLoadException>(() => sim.Engine.Content.FullPath("/etc/passwd"));
    }

    private sealed class ColorComparer : IEqualityComparer<Mathematics.Color>
    {
        public bool Equals(Mathematics.Color a, Mathematics.Color b)
            => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;
        /// <summary>
        /// Colours that differ slightly count as equal here, and equal values must have equal hash
        /// codes, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Mathematics.Color c) => 0;
    }
}
