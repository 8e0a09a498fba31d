/*
 * Guards the scene writer against losing or changing content. One test sends each shipped file
 * through build, write, build and write, comparing both the objects and the text. The other opens
 * a scene in edit mode, lets it run, and checks that saving still gives what the file alone would
 * give. File names come from the shipped folders, so new files are covered without a change here.
 */
using Fusewick.Game.Tests.Support;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Content;

/// <summary>Every shipped scene and template reads, writes and reads again to the same objects, and writes the same bytes twice.</summary>
public class SceneRoundTripTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.RequireShipped();
        // Sorted by ordinal comparison because the order in which the file system lists files is
        // not guaranteed.
        foreach (var folder in new[] { "scenes", "templates" })
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
                data.Add($"{folder}/{Path.GetFileName(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void LoadSaveLoadGivesTheSameObjectsAndASecondSaveTheSameBytes(string file)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        var library = sim.Engine.Content;
        var first = library.BuildFile(library.FullPath(file), ContentLibrary.DisplayPath(file));

        var text = SceneWriter.Write(library, first.Roots, first.Ambient, first.Background, out var problems);
        Assert.Empty(problems);
        // Writing the same objects twice catches output that depends on what the writer did
        // before.
        Assert.Equal(text, SceneWriter.Write(library, first.Roots, first.Ambient, first.Background));

        var second = library.BuildText(text, file + " (saved)");
        SceneComparison.AssertSame(first.Roots, second.Roots);
        Assert.Equal(first.Ambient, second.Ambient);
        Assert.Equal(first.Background, second.Background);
        Assert.Equal(text, SceneWriter.Write(library, second.Roots, second.Ambient, second.Background));
    }

    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.RequireShipped();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add($"scenes/{Path.GetFileName(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void ASceneOpenedForEditingSavesAsTheFileDescribesIt(string file)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], EditMode = true });
        var library = sim.Engine.Content;
        var built = library.BuildFile(library.FullPath(file), ContentLibrary.DisplayPath(file));
        // The expected text is written from objects built straight from the file, before the scene
        // is loaded and stepped, so nothing that runs can have touched them.
        var expected = SceneWriter.Write(library, built.Roots, built.Ambient, built.Background);

        sim.Load(file);
        // Thirty frames give components the chance to alter the scene; any such change would end
        // up in the saved text and fail the comparison.
        sim.Step(30);
        var scene = sim.Engine.Scenes.ActiveScene;
        var roots = new List<Fusewick.Platform.Core.GameObject>();
        scene.GetRootGameObjects(roots);
        // Ambient and background are passed from the built file, so a difference can come only
        // from the objects.
        var saved = SceneWriter.Write(library, roots, built.Ambient, built.Background, out var problems);
        Assert.Empty(problems);
        Assert.Equal(expected, saved);
    }
}
