/*
 * Builds each showcase scene from its file, writes it to text, builds that text again and compares
 * the two sets of objects. A second write must then reproduce the first text exactly, so writing
 * is stable.
 */
using Fusewick.Game.Tests.Support;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;

namespace Fusewick.Showcase.Tests;

/// <summary>The showcase scenes (animators, particles, cut-scenes and screens of every kind) read, write and read again to the same objects.</summary>
public class ShowcaseRoundTripTests
{
    public static TheoryData<string> Scenes() => ShowcaseWorld.Scenes();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void LoadSaveLoadGivesTheSameObjectsAndASecondSaveTheSameBytes(string file)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = ShowcaseWorld.Assemblies });
        var library = sim.Engine.Content;
        var first = library.BuildFile(library.FullPath(file), ContentLibrary.DisplayPath(file));
        var text = SceneWriter.Write(library, first.Roots, first.Ambient, first.Background, out var problems);
        // The writer reports what it could not express through this list, so it must be empty
        // before the text is worth comparing.
        Assert.Empty(problems);
        var second = library.BuildText(text, file + " (saved)");
        SceneComparison.AssertSame(first.Roots, second.Roots);
        // AssertSame is given only the roots; ambient and background take part through this text
        // comparison.
        Assert.Equal(text, SceneWriter.Write(library, second.Roots, second.Ambient, second.Background));
    }
}
