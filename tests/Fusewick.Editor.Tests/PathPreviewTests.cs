/*
 * Compares the points PathPreview computes for the editor with the pieces PathInstantiator lays in
 * a running simulation, for every scene after the first in the build list and every path variant
 * in it. LevelVariants supplies the scene and variant pairs from one short-lived host. The theory
 * then starts its own host, sets the level number that selects the variant, plays two frames and
 * compares piece by piece.
 */
using System.Numerics;
using Fusewick.Editor;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor.Tests;

/// <summary>The editor's preview of a path shows what play lays: the same markers, the same powder count.</summary>
public class PathPreviewTests
{
    public static TheoryData<string, int> LevelVariants()
    {
        var data = new TheoryData<string, int>();
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        foreach (var scene in sim.Engine.Content.BuildList.Skip(1))
        {
            var built = sim.Engine.Content.BuildFile(sim.Engine.Content.FullPath(scene), scene);
            // ChangingObjectDisabler also passes the OfType filter, so it is excluded by hand; the
            // first remaining container holds the path variants.
            int count = built.Roots.Select(r => r.GetComponent<ChangingObjectContainer>()).OfType<ChangingObjectContainer>()
                .First(c => c is not ChangingObjectDisabler).Objects.Length;
            for (int v = 0; v < count; v++) data.Add(scene, v);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelVariants))]
    public void ThePreviewMatchesWhatPlayLaysOnTheVariantTheEditorWouldPlay(string scene, int variant)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], FrameTime = 1f / 30f });
        var runnerPaths = sim.Engine.Content.BuildFile(sim.Engine.Content.FullPath(scene), scene);
        int count = runnerPaths.Roots.Select(r => r.GetComponent<ChangingObjectContainer>()).OfType<ChangingObjectContainer>()
            .First(c => c is not ChangingObjectDisabler).Objects.Length;
        // The preference must be set before the scene loads, because the level number decides
        // which variant is played; the Assert.Same further down confirms the choice.
        sim.Engine.Prefs.SetInt("LevelNum", PlayVariant.LevelNumberFor(variant, count, sim.Engine.Content.BuildList.Count));
        sim.Load(scene);
        sim.Step(2);

        var runner = sim.Find<ActorController>()!;
        var dresser = sim.Find<PathInstantiator>()!;
        var paths = (ChangingObjectContainer)AuthoredFields.Find(typeof(ActorController), "_splines")!.Field.GetValue(runner)!;
        Assert.Same(paths.Objects[variant], paths.GetObject());

        var spline = paths.Objects[variant].GetComponent<Spline>()!;
        var preview = PathPreview.For(spline, runner, dresser);
        var laid = (List<GameObject>)AuthoredFields.Find(typeof(PathInstantiator), "_points")!.Field.GetValue(dresser)!;
        // Head start first, then markers, matching the order in which the dresser fills _points;
        // the comparison is by index.
        var expected = preview.HeadStart.Concat(preview.Markers).ToList();
        Assert.Equal(laid.Count, expected.Count);
        for (int i = 0; i < laid.Count; i++)
            Assert.True(Vector3.Distance(laid[i].Transform.Position, expected[i]) < 1e-3f, $"piece {i} at {laid[i].Transform.Position}, preview {expected[i]}");

        // Speed times spawn delay is the distance walked between two pieces. With 10.1 units left
        // and a spacing of 0.4, the quotient 25.25 rounds up to 26 pieces.
        float spacing = runner.Speed * (float)AuthoredFields.Find(typeof(ActorController), "_spawnDelay")!.Field.GetValue(runner)!;
        Assert.Equal((int)MathF.Ceiling((spline.Length - runner.StartDistance) / spacing), preview.Powder.Count);
        Assert.Equal(spline.Length, preview.Length);
        // Each piece of the walk's powder lies one spacing further along than the one before.
        for (int i = 1; i < preview.Powder.Count; i++)
            Assert.True(Vector3.Distance(preview.Powder[i - 1], preview.Powder[i]) <= spacing + 1e-3f);
    }
}
