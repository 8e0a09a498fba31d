/*
 * Opens levels in an engine started in edit mode, changes them through LevelDocument and checks
 * both the live objects and the JSON text written from them. A change is made first and then
 * committed, which puts the new text into History; Undo and Redo read the scene back from such
 * texts. Object references taken before an undo are therefore stale, and the tests look objects up
 * again by id or by place. The last test opens each shipped scene and expects no edit to appear by
 * itself.
 */
using System.Numerics;
using System.Text.Json;
using Fusewick.Editor;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor.Tests;

/// <summary>The editor's changes to a level, made headless on a small level of the game's own templates.</summary>
public class LevelDocumentTests
{
    /// <summary>
    /// Ids matter here: new copies take the next free number, so guard0, guard1, crate1 and crate2
    /// decide the names expected below. The order of refs under "variants" makes path0 variant 0
    /// and path1 variant 1.
    /// </summary>
    private const string Level = """
        { "objects": [
          { "id": "guard0", "template": "Guard", "position": [-3, 0, -4] },
          { "id": "guard1", "template": "Guard", "position": [3, 0, -6], "rotation": [0, 90, 0] },
          { "id": "crate1", "name": "crate1", "position": [1, 0.5, 2], "components": [ { "type": "MeshHolder" }, { "type": "MeshRenderer", "color": "#A8743FFF" } ] },
          { "id": "crate2", "name": "crate2", "position": [-1, 0.5, 2], "components": [ { "type": "MeshHolder" }, { "type": "MeshRenderer" } ] },
          { "id": "variants", "name": "Path Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path0" }, { "ref": "path1" } ] } ] },
          { "id": "path0", "name": "Path 0", "components": [ { "type": "Spline", "_points": [
            { "position": [0, 0.1, 10] }, { "position": [1, 0.1, 4] }, { "position": [-1, 0.1, -2] }, { "position": [0, 0.1, -10] } ] } ] },
          { "id": "path1", "name": "Path 1", "components": [ { "type": "Spline", "_points": [
            { "position": [2, 0.1, 10] }, { "position": [3, 0.1, 3] }, { "position": [-2, 0.1, -3] }, { "position": [1, 0.1, -10] } ] } ] }
        ] }
        """;

    /// <summary>
    /// The caller must dispose the returned simulation, which the document goes on using. The
    /// game's assembly is named so that its component types can be found.
    /// </summary>
    private static (SimulationHost Sim, LevelDocument Document) Open()
    {
        var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], EditMode = true });
        return (sim, LevelDocument.Open(sim.Engine, Level, "small level"));
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a duplicated entry fails the test
    /// too.
    /// </summary>
    private static JsonElement Entry(string text, string id)
        => JsonDocument.Parse(text).RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("id").GetString() == id);

    private static bool Has(string text, string id)
        => JsonDocument.Parse(text).RootElement.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("id").GetString() == id);

    [Fact]
    public void APlacedGuardIsSavedAsACopyOfItsTemplateAndUndoTakesItAwayAgain()
    {
        var (sim, document) = Open();
        using var host = sim;
        var before = document.History.Current;
        var guard = document.PlaceTemplate("Guard", new Vector3(2, 0, -3));
        Assert.Equal("guard2", guard.AuthoredId);   // guard0 and guard1 are the level's own
        document.Commit();
        var saved = document.Write(out var problems);
        Assert.Empty(problems);
        var entry = Entry(saved, "guard2");
        Assert.Equal("Guard", entry.GetProperty("template").GetString());
        Assert.Equal(2f, entry.GetProperty("position")[0].GetSingle());
        // An unchanged copy is stored as its template name and placement alone, with no list of
        // differences.
        Assert.False(entry.TryGetProperty("overrides", out _));

        Assert.True(document.Undo());
        // Compares the whole text, so undo must restore the file exactly and not just remove the
        // guard.
        Assert.Equal(before, document.Write(out _));
        Assert.Null(document.FindById("guard2"));
        Assert.True(document.Redo());
        Assert.NotNull(document.FindById("guard2"));
    }

    [Fact]
    public void DuplicateAndDeleteChangeTheFileAndAPartOfATemplateCopyIsNeitherCopiedNorDeleted()
    {
        var (sim, document) = Open();
        using var host = sim;
        var crate = document.FindById("crate1")!;
        var copy = document.Duplicate(crate)!;
        // crate1 and crate2 are taken, so the copy becomes crate3. It is set one unit aside on X
        // and Z, so it does not hide inside the first.
        Assert.Equal("crate3", copy.AuthoredId);
        Assert.Equal(crate.Transform.LocalPosition + new Vector3(1, 0, 1), copy.Transform.LocalPosition);
        // History.Current holds the last committed text, so the copy shows there only after this
        // call.
        document.Commit();
        Assert.True(Has(document.History.Current, "crate3"));

        Assert.True(document.Delete(crate));
        document.Commit();
        Assert.False(Has(document.History.Current, "crate1"));

        var guard = document.FindById("guard1")!;
        // The guard's child comes from the template and has no entry of its own in the level.
        // Copying or deleting it is refused, and EntryOf leads from it to the guard that does have
        // one.
        var part = guard.Transform.GetChild(0).GameObject;
        Assert.True(part.IsTemplatePart);
        Assert.Null(document.Duplicate(part));
        Assert.False(document.Delete(part));
        Assert.Same(guard, LevelDocument.EntryOf(part));
        // The last commit was the deletion, so a single undo brings crate1 back.
        document.Undo();
        Assert.NotNull(document.FindById("crate1"));
    }

    [Fact]
    public void PointsAddedAndRemovedChangeThePathAndTheFile()
    {
        var (sim, document) = Open();
        using var host = sim;
        var spline = document.VariantSpline(0)!;
        // Count, length and positions are read now because AddPoint changes this same spline.
        int count = spline.Points.Count;
        float length = spline.Length;
        var first = spline.Points[0].Position;
        var second = spline.Points[1].Position;

        // The new point goes after the given index, halfway to the next: between (0, 0.1, 10) and
        // (1, 0.1, 4) it lands at (0.5, 0.1, 7).
        int added = document.AddPoint(spline, 0);
        Assert.Equal(1, added);
        Assert.Equal((first + second) * 0.5f, spline.Points[1].Position);
        Assert.Equal(count + 1, spline.Points.Count);
        spline.Points[1].Position += new Vector3(3, 0, 0);
        // Refresh follows the move and comes before Length is read, so that the length takes in
        // the moved point.
        spline.Refresh();
        Assert.True(spline.Length > length);
        document.Commit();

        var reopened = LevelDocument.Open(sim.Engine, document.History.Current, "again");
        Assert.Equal(count + 1, reopened.VariantSpline(0)!.Points.Count);
        // Equal to three decimals only, since the length is worked out anew from points that went
        // through text.
        Assert.Equal(spline.Length, reopened.VariantSpline(0)!.Length, 3);

        var path = reopened.VariantSpline(0)!;
        while (path.Points.Count > 2) Assert.True(reopened.RemovePoint(path, 0));
        // A path keeps at least two points: the five here go down to two, and the next removal is
        // refused.
        Assert.False(reopened.RemovePoint(path, 0));
    }

    [Fact]
    public void GivingAPointItsOwnHandlesStartsThemAlongItsNeighbours()
    {
        var (sim, document) = Open();
        using var host = sim;
        var spline = document.VariantSpline(1)!;
        var points = spline.Points;
        LevelDocument.SetHandleMode(spline, 2, SplineHandleMode.Mirrored);
        // A sixth of the way from the previous point to the next: from (3, 0.1, 3) to (1, 0.1,
        // -10) that is about (-0.33, 0, -2.17). The handle coming in is its exact opposite.
        var along = (points[3].Position - points[1].Position) / 6f;
        Assert.Equal(along, points[2].OutHandle);
        Assert.Equal(-along, points[2].InHandle);
        document.Commit();
        var point = JsonDocument.Parse(document.History.Current).RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("id").GetString() == "path1").GetProperty("components")[0].GetProperty("_points")[2];
        // The mode is saved by name and not by number.
        Assert.Equal("Mirrored", point.GetProperty("mode").GetString());
    }

    [Fact]
    public void APlaceInTheTreeFindsTheSameObjectAfterTheSceneIsReadBack()
    {
        var (sim, document) = Open();
        using var host = sim;
        var cone = document.FindById("guard1")!.Transform.GetChild(0).GameObject;
        // The place describes where the object stands in the tree, so it outlives the object
        // itself.
        var place = document.PlaceOf(cone);
        // The bush is there to give Undo something to take back, which makes the document read the
        // scene again.
        document.PlaceObject("""{ "name": "Bush", "components": [ { "type": "MeshHolder", "shape": "Sphere" } ] }""", Vector3.Zero);
        document.Commit();
        document.Undo();
        var found = document.AtPlace(place)!;
        Assert.NotSame(cone, found);   // a fresh object, read back from the file
        Assert.Equal(cone.Name, found.Name);
        Assert.Equal(cone.Transform.Position, found.Transform.Position);
    }

    [Fact]
    public void OnlyAnEngineOpenedForEditingTakesALevel()
    {
        // EditMode is left out here, and that alone must make Open refuse the engine, even for an
        // empty level.
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        Assert.Throws<ArgumentException>(() => LevelDocument.Open(sim.Engine, "{ \"objects\": [] }", "empty"));
    }

    /// <summary>
    /// One row per scene file, so a new scene is tested without touching this code. Ordinal sorting
    /// keeps the order the same on different file systems and cultures.
    /// </summary>
    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        var root = Fusewick.Platform.Content.ContentLocator.RequireShipped();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add($"scenes/{Path.GetFileName(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void EveryShippedSceneOpensForEditingAndAnUntouchedSceneHasNothingToUndo(string scene)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], EditMode = true });
        var document = LevelDocument.Open(sim.Engine, File.ReadAllText(sim.Engine.Content.FullPath(scene)), scene);
        Assert.NotEmpty(document.Roots());
        // Writes the untouched scene once more and expects no problems. If the text came out
        // different from the one in the history, it would count as an edit and the checks below
        // would fail.
        Assert.Empty(document.Commit());
        Assert.False(document.History.CanUndo);
        Assert.False(document.History.HasUnsavedChanges);
    }
}
