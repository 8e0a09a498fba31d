/*
 * Loads scene text with a component whose required fields are filled, empty or left out, and
 * checks whether the scene is taken or refused. A refusal shows in two places: the scene loaded
 * earlier stays active, and one error names the field at fault. NeedsTargets exists only to carry
 * the marked fields, one an array and one a single reference.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Reliability;

/// <summary>A component that cannot work without its targets and its leader.</summary>
public sealed class NeedsTargets : Behaviour
{
    /// <summary>
    /// Starts as an empty array, so a left-out entry and an explicit [] end in the same state and
    /// are both refused.
    /// </summary>
    [Authored("targets"), Required] public GameObject[] Targets = [];
    [Authored("leader"), Required] public GameObject? Leader;
    /// <summary>
    /// Not marked required: the scene that loads without an error leaves it out.
    /// </summary>
    [Authored("note")] public string Note = "";
}

/// <summary>Fields marked required must be filled by the file, or the file is refused and says where.</summary>
public class RequiredFieldTests
{
    private static SimulationHost Start() => SimulationHost.Start(new SimulationOptions
    {
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "reliability"),
        Assemblies = [typeof(RequiredFieldTests).Assembly],
    });

    /// <summary>
    /// Every row leaves just one required field unfilled, by an empty list, a missing entry or a
    /// null, so exactly one error is expected.
    /// </summary>
    [Theory]
    [InlineData("\"targets\": [], \"leader\": { \"ref\": \"a\" }", "NeedsTargets.targets")]
    [InlineData("\"leader\": { \"ref\": \"a\" }", "NeedsTargets.targets")]
    [InlineData("\"targets\": [ { \"ref\": \"a\" } ]", "NeedsTargets.leader")]
    [InlineData("\"targets\": [ { \"ref\": \"a\" } ], \"leader\": null", "NeedsTargets.leader")]
    public void ALeftOutOrEmptyRequiredFieldRefusesTheScene(string fields, string where)
    {
        using var sim = Start();
        // Loaded first so that there is a known scene to remain when the next one is refused.
        sim.Load("scenes/good.json");
        sim.LoadText($$"""
            { "objects": [
                { "id": "a", "name": "A" },
                { "id": "needy", "name": "Needy", "components": [ { "type": "NeedsTargets", {{fields}} } ] }
            ] }
            """, "needy-scene");

        Assert.Equal("good", sim.Engine.Scenes.ActiveScene.Name);
        var error = Assert.Single(sim.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("must be given", StringComparison.Ordinal));
        // The message names the object by its id "needy", not by its name "Needy", and begins with
        // the name given to LoadText.
        Assert.Equal($"needy-scene: object 'needy', {where}: must be given (a reference that is set, or at least one entry)", error.Message);
    }

    [Fact]
    public void AFilledRequiredFieldLoads()
    {
        using var sim = Start();
        sim.LoadText("""
            { "objects": [
                { "id": "a", "name": "A" },
                { "id": "needy", "name": "Needy", "components": [ { "type": "NeedsTargets", "targets": [ { "ref": "a" } ], "leader": { "ref": "a" } } ] }
            ] }
            """, "needy-scene");

        Assert.Equal("needy-scene", sim.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, sim.Log.CountLevel(LogLevel.Error));
    }
}
