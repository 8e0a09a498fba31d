/*
 * Checks the order of scene roots and of enabled renderers while members are destroyed, moved,
 * disabled and brought back. Each test first takes a snapshot of the objects, changes the live
 * scene or registry, and compares what remains with that snapshot. What returns goes to the end
 * instead of its old place.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>
/// The roots of a scene and the enabled renderers keep the order things were added in, whatever
/// leaves from the middle, and every way of reading them agrees.
/// </summary>
public class SceneRootsTests
{
    /// <summary>
    /// The scene fills a list the caller supplies; a new one each time keeps earlier snapshots
    /// unchanged.
    /// </summary>
    private static List<GameObject> Roots(Scenes.Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        return roots;
    }

    // Steps: "-N" destroys object N, "pN" puts it under object 0, "uN" takes it back out to the root.
    [Theory]
    [InlineData(new[] { "-0" }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { "-5" }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { "-2", "-3" }, new[] { 0, 1, 4, 5 })]
    [InlineData(new[] { "p2", "u2" }, new[] { 0, 1, 3, 4, 5, 2 })]
    [InlineData(new[] { "-1", "p4", "u4", "-0" }, new[] { 2, 3, 5, 4 })]
    public void RootsKeepTheirOrderThroughRemovalsAndReturns(string[] steps, int[] expected)
    {
        using var sim = TestWorld.Start();
        sim.LoadText("""{ "objects": [ { "name": "O0" }, { "name": "O1" }, { "name": "O2" }, { "name": "O3" }, { "name": "O4" }, { "name": "O5" } ] }""");
        var scene = sim.Engine.Scenes.ActiveScene;
        // Taken once before the steps, so a number names the same object after others have gone.
        // For "-1", "p4", "u4", "-0" the roots run 0 2 3 4 5, then 0 2 3 5, then 0 2 3 5 4, and
        // end as 2 3 5 4.
        var objects = Roots(scene);
        foreach (var step in steps)
        {
            // One character holds the number, so a step can name objects 0 to 9 only.
            var go = objects[step[1] - '0'];
            switch (step[0])
            {
                case '-': sim.Engine.DestroyImmediate(go); break;
                case 'p': go.Transform.SetParent(objects[0].Transform); break;
                case 'u': go.Transform.SetParent(null); break;
            }
        }

        var names = expected.Select(i => $"O{i}").ToArray();
        Assert.Equal(names, Roots(scene).Select(r => r.Name));
        Assert.Equal(names.Length, scene.RootCount);
        for (int i = 0; i < names.Length; i++)
        {
            // The index in the scene and the sibling index on the transform must both match the
            // position in the list.
            Assert.Equal(names[i], scene.GetRoot(i).Name);
            Assert.Equal(i, scene.GetRoot(i).Transform.GetSiblingIndex());
        }
    }

    [Fact]
    public void AnUnloadedScenesRootsAreGoneAndThePersistentOnesStay()
    {
        using var sim = TestWorld.Start();
        var objects = string.Join(", ", Enumerable.Range(0, 300).Select(i => $$"""{ "name": "R{{i}}" }"""));
        sim.LoadText($$"""{ "objects": [ {{objects}} ] }""");
        var first = sim.Engine.Scenes.ActiveScene;
        var kept = first.GetRoot(150);
        // Marking a root persistent takes it out of this scene. That leaves 299 roots, and R151
        // moves down into index 150.
        sim.Engine.Scenes.MarkPersistent(kept);
        Assert.Equal(299, first.RootCount);
        Assert.Equal("R151", first.GetRoot(150).Name);

        // Loading the next text unloads the first scene, whose object can still be asked for its
        // count.
        sim.LoadText("""{ "objects": [ { "name": "Next" } ] }""");
        Assert.Equal(0, first.RootCount);
        Assert.Equal(["Next"], Roots(sim.Engine.Scenes.ActiveScene).Select(r => r.Name));
        Assert.Equal([kept], Roots(sim.Engine.Scenes.PersistentScene));
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void RenderersStayInTheOrderTheyWereEnabledIn()
    {
        using var sim = TestWorld.Start();
        var objects = string.Join(", ", Enumerable.Range(0, 6).Select(i => $$"""{ "name": "M{{i}}", "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer" } ] }"""));
        sim.LoadText($$"""{ "objects": [ {{objects}} ] }""");
        var registry = sim.Engine.Rendering;
        // Copied to an array because the registry's own list changes below, while the indexes here
        // must keep naming the same renderers.
        var renderers = registry.Renderers.ToArray();
        Assert.Equal(6, renderers.Length);

        int version = registry.Version;
        renderers[1].Enabled = false;
        renderers[4].GameObject.SetActive(false);
        Assert.NotEqual(version, registry.Version);
        // Disabling a renderer that is already off must not disturb the list.
        renderers[1].Enabled = false;
        sim.Engine.DestroyImmediate(renderers[0].GameObject);
        Assert.Equal([renderers[2], renderers[3], renderers[5]], registry.Renderers);

        version = registry.Version;
        // Renderer 1 comes back before 4, so they join the end in that order, behind 2, 3 and 5.
        renderers[1].Enabled = true;
        Assert.NotEqual(version, registry.Version);
        renderers[4].GameObject.SetActive(true);
        Assert.Equal([renderers[2], renderers[3], renderers[5], renderers[1], renderers[4]], registry.Renderers);
    }
}
