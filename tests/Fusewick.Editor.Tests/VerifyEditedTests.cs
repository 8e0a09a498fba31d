/*
 * Plays levels from the editor's own text through LevelVerifier.VerifyText. The first test
 * requires the same results from the level file and from the unedited document written back out.
 * The second places guards in the document and requires the results to get worse. In both, the
 * host runs in edit mode and serves to open the document.
 */
using Fusewick.Editor;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor.Tests;

/// <summary>What the editor's Verify plays: the level as the editor would save it.</summary>
public class VerifyEditedTests
{
    [Fact]
    public void TheEditorsTextOfALevelPlaysExactlyAsTheLevelFileDoes()
    {
        const string scene = "scenes/level01.json";
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], EditMode = true });
        var document = LevelDocument.Open(sim.Engine, File.ReadAllText(sim.Engine.Content.FullPath(scene)), "level01.json");

        var fromFile = LevelVerifier.Verify(sim.Engine.Content.FullPath(scene), new LevelVerifierOptions { CheckNeverStopping = false });
        var fromEditor = LevelVerifier.VerifyText(document.Write(out _), "level01.json", new LevelVerifierOptions { CheckNeverStopping = false });

        Assert.NotEmpty(fromFile);
        Assert.Equal(fromFile, fromEditor);
    }

    [Fact]
    public void AGuardPlacedOnThePathsStartIsWhatTheVerifierThenMeets()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], EditMode = true });
        var document = LevelDocument.Open(sim.Engine, File.ReadAllText(sim.Engine.Content.FullPath("scenes/level01.json")), "level01.json");
        var before = LevelVerifier.VerifyText(document.Write(out _), "level01.json", new LevelVerifierOptions { CheckNeverStopping = false });

        // A guard standing on the middle of every path, looking along it.
        foreach (var variant in document.Variants()!.Objects)
        {
            var spline = variant.GetComponent<Fusewick.Platform.Paths.Spline>()!;
            var guard = document.PlaceTemplate("Guard", spline.GetPosition(0.5f) with { Y = 0 });
            // The target at 0.4 lies before the guard's place at 0.5, so it faces back towards the
            // start; giving the target the guard's own height keeps it from tilting.
            guard.Transform.LookAt(spline.GetPosition(0.4f) with { Y = guard.Transform.Position.Y });
        }
        var after = LevelVerifier.VerifyText(document.Write(out _), "level01.json (edited)", new LevelVerifierOptions { CheckNeverStopping = false });

        // Unless every path was won beforehand, a loss afterwards would prove nothing about the
        // guard.
        Assert.All(before, r => Assert.True(r.Won));
        Assert.Equal(before.Count, after.Count);
        // Any one sign is enough: a loss, a smaller margin or more stops. Going from one stop to
        // two passes even if the margin stays equal. Indexing by r.Variant relies on the earlier
        // results being in variant order.
        Assert.All(after, r => Assert.True(!r.Won || r.TightestMargin < before[r.Variant].TightestMargin || r.Stops > before[r.Variant].Stops,
            $"{r.PathName}: the new guard changed nothing ({r.Outcome}, {r.Stops} stops, margin {r.TightestMargin})"));
    }
}
