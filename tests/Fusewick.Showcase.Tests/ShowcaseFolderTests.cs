/*
 * Opens the showcase scenes with the game and showcase assemblies loaded and lets them play,
 * failing on logged errors. The first theory takes its cases from the folder listing in
 * ShowcaseWorld, so a new JSON file there is covered without a change here. The other tests keep
 * the showcase out of the shipped build and check the three end-of-level screens.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Showcase.Tests;

/// <summary>The developer scenes open as --scene opens them and play on their own without a fault.</summary>
public class ShowcaseFolderTests
{
    public static TheoryData<string> Scenes() => ShowcaseWorld.Scenes();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryShowcaseSceneOpensAndPlaysWithoutAnError(string scene)
    {
        // A fixed seed and frame time make a failure repeatable; the three seconds below are about
        // 90 frames.
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = ShowcaseWorld.Assemblies, FrameTime = 1f / 30f, RandomSeed = 7 });
        sim.Engine.Scenes.LoadSceneFile(Path.Combine(sim.Engine.Content.Root, scene));
        sim.Step();
        // The scene is named after its file, so showcase/sample-ui.json must open as sample-ui.
        Assert.Equal(Path.GetFileNameWithoutExtension(scene), sim.Engine.Scenes.ActiveScene.Name);
        Assert.True(sim.Engine.Scenes.ActiveScene.RootCount > 0);
        sim.StepSeconds(3f);
        Assert.True(sim.Log.CountLevel(LogLevel.Error) == 0, string.Join("\n", sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
    }

    [Fact]
    public void TheShowcaseScenesStayOutOfTheBuildList()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = ShowcaseWorld.Assemblies });
        var build = sim.Engine.Content.BuildList;
        // Without this, an empty build list would pass the next check.
        Assert.NotEmpty(build);
        Assert.DoesNotContain(build, path => path.StartsWith("showcase/", StringComparison.Ordinal));
        // Compares simple type names in the game's assembly, whatever their namespace. A new
        // showcase type has to be added to this list to be covered.
        Assert.DoesNotContain(typeof(GameManager).Assembly.GetTypes(), t => t.Name is "HatParade" or "ShopShowcase" or "CompleteShowcase" or "EffectsShowcase" or "FireShowcase" or "RunnerDevKeys" or "UiSampleScreen");
    }

    [Theory]
    [InlineData("showcase/screens-win.json", "Win Screen")]
    [InlineData("showcase/screens-continue.json", "Continue Screen")]
    [InlineData("showcase/screens-lose.json", "Lose Screen")]
    public void EachShowcaseSceneOpensItsScreenWithItsButtons(string scene, string screen)
    {
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = ContentLocator.RequireShipped(),
            Assemblies = ShowcaseWorld.Assemblies,
            FrameTime = 0.1f,
        });
        sim.Load(scene);
        sim.StepSeconds(3f);

        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
        Assert.True(sim.Require("UI/" + screen).GetComponent<CompleteWindow>()!.IsShown);
        Assert.NotNull(sim.Find("UI/" + screen + "/Buttons"));
        // The open screen holds exactly one listener; a second subscription would show here as 2.
        Assert.Equal(1, sim.Engine.Services.LocalVideo.ListenerCount);
    }
}
