/*
 * Checks how a BuildScene component clones its template into a grid. Scene writes a small world
 * with a turned, stretched crate and a builder pointing at it, and Copies collects the clones
 * after the simulation has stepped. The tests cover the spacing, dimensions that give no copies,
 * and a builder parented to the crate it would clone.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;

namespace Fusewick.Game.Tests.Effects;

public class BuildSceneTests
{
    /// <summary>
    /// The builderParent text is spliced in raw, so it must be a whole JSON property with its
    /// trailing comma, or empty.
    /// </summary>
    private static string Scene(int width, int heigth, int depth, string builderParent = "") => $$"""
        {
          "objects": [
            { "id": "crate", "name": "Crate", "position": [7, 1, -3], "rotation": [0, 90, 0], "scale": [1, 2, 0.5],
              "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer" } ] },
            { "id": "builder", "name": "Builder", {{builderParent}}
              "components": [ { "type": "BuildScene", "template": { "ref": "crate" }, "width": {{width}}, "heigth": {{heigth}}, "depth": {{depth}} } ] }
          ]
        }
        """;

    /// <summary>
    /// Clones share the template's name, so the template is told apart by its authored position.
    /// Only scene roots are searched.
    /// </summary>
    private static List<GameObject> Copies(SimulationHost sim)
    {
        var scene = sim.Engine.Scenes.ActiveScene;
        var copies = new List<GameObject>();
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i) is { Name: "Crate" } root && root.Transform.Position != new Vector3(7, 1, -3)) copies.Add(root);
        return copies;
    }

    [Fact]
    public void CopiesFillAGridSpacedByTheTemplatesWorldBoxPlusAHair()
    {
        using var sim = EffectsWorld.Start(scene: Scene(2, 1, 3));
        sim.Step();

        // Turned a quarter about the vertical, the 1 x 2 x 0.5 crate takes 0.5 x 2 x 1 of the world.
        var spacing = new Vector3(0.53f, 2.03f, 1.03f);
        // The comparison is ordered: x is the outer loop and z the inner, so the third copy is at
        // (0, 0, 2.06) and the fourth at (0.53, 0, 0).
        var expected = new List<Vector3>();
        for (int x = 0; x < 2; x++)
            for (int z = 0; z < 3; z++)
                expected.Add(spacing * new Vector3(x, 0, z));
        var copies = Copies(sim);
        Assert.Equal(expected, copies.Select(c => c.Transform.Position), new VectorComparer());
        Assert.All(copies, c =>
        {
            Assert.Equal(Quaternion.Identity, c.Transform.Rotation, new QuaternionComparer());
            Assert.Null(c.Transform.Parent);
        });
    }

    /// <summary>
    /// In the last row 3 x -1 x -1 is a positive 3, so checking only the product of the dimensions
    /// would not pass.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(-2, 3, 3)]
    [InlineData(3, -1, -1)]
    public void AnEmptyDimensionClonesNothing(int width, int heigth, int depth)
    {
        using var sim = EffectsWorld.Start(scene: Scene(width, heigth, depth));
        sim.Step(3);

        Assert.Empty(Copies(sim));
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ABuilderInsideItsOwnTemplateRefusesRatherThanMultiplyingForEver()
    {
        // Cloning the crate would clone the builder inside it, and each such builder could start
        // and clone again.
        using var sim = EffectsWorld.Start(scene: Scene(2, 2, 2, builderParent: "\"parent\": \"crate\","));
        sim.Step(3);

        Assert.True(sim.Log.Contains("[BuildScene.Start] Builder is part of its own template"));
        Assert.Empty(Copies(sim));
    }
}
