using Fusewick.Game.Tests.Support;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Content;

/// <summary>A copy of anything shipped holds what the original holds, field for field, read with plain reflection.</summary>
public class CopyTests
{
    public static TheoryData<string> ShippedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.RequireShipped(), "templates"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void ACopyOfEveryShippedTemplateMatchesTheTemplate(string template)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        var library = sim.Engine.Content;
        var original = library.LoadTemplate(template);
        // Twice: the second copy is made by a copier that has already made one.
        SceneComparison.AssertSame([original], [library.CopyTemplate(template)]);
        SceneComparison.AssertSame([original], [library.CopyTemplate(template)]);
    }

    [Fact]
    public void CopiesStillMatchAfterOneOfHundredsOfObjects()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        // A root with 300 tinted parts, each pointing at the part before it; switched off, so the
        // copies do not wake and change themselves.
        var objects = new List<string> { """{ "id": "big", "name": "Big", "active": false }""" };
        for (int i = 0; i < 300; i++)
            objects.Add($$"""{ "id": "p{{i}}", "name": "Part{{i}}", "parent": "big", "position": [{{i}}, 0, 0], "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer", "color": "#{{i % 256:X2}}4020FF" }, { "type": "VirtualCamera", "follow": { "ref": "p{{Math.Max(0, i - 1)}}" } } ] }""");
        objects.Add("""{ "id": "small", "name": "Small", "active": false, "components": [ { "type": "MeshHolder", "shape": "Sphere" }, { "type": "MeshRenderer", "color": "#10203040" } ] }""");
        var built = sim.Engine.Content.BuildText($$"""{ "objects": [ {{string.Join(",\n", objects)}} ] }""", "copies");
        var big = built.Roots[0];
        var small = built.Roots[1];

        SceneComparison.AssertSame([big], [sim.Engine.Instantiate(big)]);
        SceneComparison.AssertSame([small], [sim.Engine.Instantiate(small)]);
        SceneComparison.AssertSame([big], [sim.Engine.Instantiate(big)]);
    }
}
