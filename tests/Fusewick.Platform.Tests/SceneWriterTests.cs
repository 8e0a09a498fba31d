/*
 * Checks that SceneWriter turns live objects back into scene JSON that is short and loads to the
 * same result. Most tests build objects from text, write them, inspect the JSON and then build
 * again from the written text to compare. The writer leaves out what equals a fresh component or
 * the object's template, and it lists what it cannot express as problems. References are written
 * as ids or id paths, so much of the checking is about which object an id leads back to.
 */
using System.Text.Json;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class SceneWriterTests
{
    /// <summary>
    /// Builds the objects and writes them straight back, passing on the ambient and background
    /// colours read with them. The built objects are returned as well, so a test can change them
    /// and write again.
    /// </summary>
    private static (string Text, IReadOnlyList<string> Problems, BuiltObjects Built) Save(Simulation.SimulationHost sim, string json)
    {
        var built = sim.Engine.Content.BuildText(json, "fixture");
        var text = SceneWriter.Write(sim.Engine.Content, built.Roots, built.Ambient, built.Background, out var problems);
        return (text, problems, built);
    }

    /// <summary>
    /// The returned element reads from its document's memory, so the document is not disposed here.
    /// </summary>
    private static JsonElement Objects(string text) => JsonDocument.Parse(text).RootElement.GetProperty("objects");

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so each lookup also checks that the id
    /// is unique.
    /// </summary>
    private static JsonElement ById(string text, string id) => Objects(text).EnumerateArray().Single(o => o.GetProperty("id").GetString() == id);

    [Fact]
    public void OnlyWhatDiffersFromAFreshComponentIsWritten()
    {
        using var sim = TestWorld.Start();
        var (text, problems, _) = Save(sim, """
            { "objects": [ { "name": "A", "components": [ { "type": "Linker" }, { "type": "Linker", "speed": 3, "mode": "Loop", "enabled": false } ] } ] }
            """);
        Assert.Empty(problems);
        var components = Objects(text)[0].GetProperty("components");
        // The first Linker has nothing but default values, so its type is all that remains. The
        // second keeps its three changed fields, sorted here so that the order of writing does not
        // matter.
        Assert.Equal(["type"], components[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["enabled", "mode", "speed", "type"], components[1].EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(3, components[1].GetProperty("speed").GetSingle());
        Assert.False(Objects(text)[0].TryGetProperty("position", out _));
    }

    [Fact]
    public void ACopyOfATemplateIsWrittenAsTheTemplateWithItsChangesAsOverrides()
    {
        using var sim = TestWorld.Start();
        var (text, problems, built) = Save(sim, """
            { "objects": [
              { "id": "c1", "template": "Crate", "position": [4, 0, 0], "overrides": [ { "type": "Linker", "count": 7 } ] },
              { "id": "c2", "template": "Crate" },
              { "id": "rider", "name": "Rider", "parent": "c1/Lid", "components": [ { "type": "Linker", "target": { "ref": "c2/Lid" } } ] }
            ] }
            """);
        Assert.Empty(problems);
        var objects = Objects(text);
        Assert.Equal(3, objects.GetArrayLength());   // the lids are parts of their crates, not entries
        Assert.Equal("Crate", ById(text, "c1").GetProperty("template").GetString());
        var overrides = ById(text, "c1").GetProperty("overrides");
        Assert.Equal(1, overrides.GetArrayLength());
        Assert.Equal(7, overrides[0].GetProperty("count").GetInt32());
        Assert.False(overrides[0].TryGetProperty("speed", out _));   // the template's own 2.5 stands
        // This crate's Linker does hold a speed and a target, but both match the template. A
        // reference to the crate's own lid counts as unchanged although it is a different object
        // from the template's lid.
        Assert.False(ById(text, "c2").TryGetProperty("overrides", out _));
        Assert.Equal("c1/Lid", ById(text, "rider").GetProperty("parent").GetString());
        Assert.Equal("c2/Lid", ById(text, "rider").GetProperty("components")[0].GetProperty("target").GetProperty("ref").GetString());

        // The reference inside each crate still points at its own lid after a reload.
        var again = sim.Engine.Content.BuildText(text, "saved");
        var crate = again.Roots[0];
        var linker = crate.GetComponent<Linker>()!;
        Assert.Same(crate.Transform.Find("Lid")!.GameObject, linker.Target);
        Assert.Equal(7, linker.Count);
        Assert.Equal(2.5f, linker.Speed);
        // Rider hangs under a lid and is no root, so index 1 is the second crate. Its speed is
        // changed on the live object after the first write, so the override must come from
        // comparing with the template when writing.
        var changed = built.Roots[1].GetComponent<Linker>()!;
        changed.Speed = 9;
        var resaved = SceneWriter.Write(sim.Engine.Content, built.Roots);
        Assert.Equal(9, ById(resaved, "c2").GetProperty("overrides")[0].GetProperty("speed").GetSingle());
    }

    [Fact]
    public void ASecondComponentOfAKindIsNamedByAnIdOfItsOwn()
    {
        using var sim = TestWorld.Start();
        // Two components of one type cannot be told apart by type alone, so the reference also
        // names the component's id. The written text has to keep an id for it.
        var (text, problems, _) = Save(sim, """
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "Recorder", "label": "one" }, { "type": "Recorder", "id": "two", "label": "two" } ] },
              { "id": "b", "name": "B", "components": [ { "type": "Linker", "recorder": { "ref": "a", "component": "two" } } ] }
            ] }
            """);
        Assert.Empty(problems);
        var again = sim.Engine.Content.BuildText(text, "saved");
        var recorder = again.Roots[1].GetComponent<Linker>()!.Recorder!;
        Assert.Equal("two", recorder.Label);
        // The label alone would not prove that the reference leads to the component on A, so the
        // instance is compared too.
        Assert.Same(again.Roots[0].GetComponentAt(2), recorder);
    }

    [Fact]
    public void RepeatedNamesGetIdsOfTheirOwnAndAReferenceOutOfTheFileIsReported()
    {
        using var sim = TestWorld.Start();
        var built = sim.Engine.Content.BuildText("""
            { "objects": [ { "name": "Twin" }, { "name": "Twin" }, { "id": "l", "name": "L", "components": [ { "type": "Linker" } ] } ] }
            """, "fixture");
        var elsewhere = sim.Engine.Content.BuildText("""{ "objects": [ { "name": "Far" } ] }""", "other");
        // The target belongs to a separate build, so no id in the written file can name it. The
        // writer reports it and leaves it out, and it is null after the reload.
        built.Roots[2].GetComponent<Linker>()!.Target = elsewhere.Roots[0];
        // Points at the second Twin on purpose: a reference written by name could lead to the
        // first one or be ambiguous.
        built.Roots[2].GetComponent<Linker>()!.Others = [built.Roots[1]];
        var text = SceneWriter.Write(sim.Engine.Content, built.Roots, null, null, out var problems);
        Assert.Contains(problems, p => p.Contains("'Far', which is not in this file"));
        var again = sim.Engine.Content.BuildText(text, "saved");
        // The twins had no ids and get numbered ones made from their name, while the authored id
        // "l" is kept as it was.
        Assert.Equal(["Twin-1", "Twin-2", "l"], Objects(text).EnumerateArray().Select(o => o.GetProperty("id").GetString()));
        Assert.Same(again.Roots[1], again.Roots[2].GetComponent<Linker>()!.Others[0]);
        Assert.Null(again.Roots[2].GetComponent<Linker>()!.Target);
    }

    /// <summary>
    /// The field text starts with a comma because it is spliced in right after the type. Comparing
    /// colours by their hex form would wrongly drop the second row.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(", \"tint\": \"#FF3B2E8C\"", true)]   // the nearest hex to the default, yet not the default
    [InlineData(", \"tint\": \"#102030FF\"", true)]
    public void AColourIsWrittenWhenItIsNotExactlyTheDefault(string field, bool written)
    {
        using var sim = TestWorld.Start();
        var (text, problems, built) = Save(sim, $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Tinted"{{field}} } ] } ] }""");
        Assert.Empty(problems);
        Assert.Equal(written, Objects(text)[0].GetProperty("components")[0].TryGetProperty("tint", out _));
        var again = sim.Engine.Content.BuildText(text, "saved");
        // Holds for all the rows: a tint left out comes back as the default, and a written one
        // comes back exactly equal.
        Assert.Equal(built.Roots[0].GetComponent<Tinted>()!.Tint, again.Roots[0].GetComponent<Tinted>()!.Tint);
    }
}
