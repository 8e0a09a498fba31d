/*
 * Checks what a level scene picks from the level number, and that container lookups stay correct
 * across loads and repeated reads.
 */
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Flow;

public class VariantTests
{
    /// <summary>
    /// The expected variant is (level / scenes) % 3 in whole numbers. With five scenes, 4 gives 0,
    /// 5 gives 1 and 15 wraps back to 0; with one scene, level 3 already wraps.
    /// </summary>
    [Theory]
    [InlineData("flow", 1, 0)]
    [InlineData("flow", 4, 0)]
    [InlineData("flow", 5, 1)]
    [InlineData("flow", 9, 1)]
    [InlineData("flow", 10, 2)]
    [InlineData("flow", 14, 2)]
    [InlineData("flow", 15, 0)]
    [InlineData("flow-single", 1, 1)] // with one level scene the variant moves on every level
    [InlineData("flow-single", 2, 2)]
    [InlineData("flow-single", 3, 0)]
    public void VariantFollowsTheLevelNumber(string fixture, int level, int expected)
    {
        using var sim = FlowWorld.Start(fixture, level: level);
        sim.Boot();
        var container = sim.Find<ChangingObjectContainer>()!;
        // The variant becomes a letter counted from A, so 1 expects Path B here and Scenery B
        // below.
        Assert.Equal($"Path {(char)('A' + expected)}", container.GetObject()!.Name);

        // The disabler keeps exactly the chosen scenery, whatever the scene had active.
        sim.Step();
        var scene = sim.Engine.Scenes.ActiveScene;
        var active = new List<string>();
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.Name.StartsWith("Scenery ", StringComparison.Ordinal) && root.ActiveSelf) active.Add(root.Name);
        }
        Assert.Equal([$"Scenery {(char)('A' + expected)}"], active);
    }

    [Fact]
    public void RegistryLookupFindsTheNewSceneAfterALoad()
    {
        using var sim = FlowWorld.Start();
        sim.Level(1);
        var first = UIContainer.Instance;
        sim.Level(2);
        var second = UIContainer.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Uses the engine object's conversion to bool: the reference is still held, but the object
        // died with its scene and so counts as false.
        Assert.False(first!);
    }

    [Fact]
    public void DestructablesAreTheSameArrayEveryTime()
    {
        using var sim = FlowWorld.Start();
        sim.Level(1);
        var container = sim.Find<DestructablesContainer>()!;
        // Reads the property twice and compares references, so building a new array on each read
        // would fail.
        Assert.Same(container.Objects, container.Objects);
        Assert.Equal(2, container.Objects.Length);
    }
}
