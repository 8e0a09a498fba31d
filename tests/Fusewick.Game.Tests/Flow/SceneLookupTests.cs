/*
 * Checks that a failed lookup of UIContainer.Instance is remembered without going stale. One test
 * reads the miss, brings a UIContainer to life in one of four ways and expects Instance to return
 * it at once. The other compares the engine's SearchVersion across ordinary frames, which must not
 * change it, since a change would make remembered misses be searched again.
 */
using Fusewick.Game.Tests.Guards;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Flow;

/// <summary>
/// A scene singleton looked up in a scene without one is remembered as missing, and found as soon
/// as one arrives, however it arrives.
/// </summary>
public class SceneLookupTests
{
    /// <summary>
    /// The scene does contain a UIContainer, but on an inactive object, so Instance is null until
    /// something is activated or added.
    /// </summary>
    private const string WithoutOverlay = """
        { "objects": [
          { "id": "holder", "name": "Holder" },
          { "id": "asleep", "name": "Asleep", "active": false, "components": [ { "type": "UIContainer" } ] },
          { "id": "box", "name": "Box", "components": [ { "type": "BoxCollider" } ] }
        ] }
        """;

    [Theory]
    [InlineData("added")]
    [InlineData("activated")]
    [InlineData("copied")]
    [InlineData("under an active parent")]
    public void AMissIsRememberedUntilOneArrives(string how)
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(WithoutOverlay, "without overlay");
        // This first read records the miss; the read after three frames has to give the same
        // answer.
        Assert.Null(UIContainer.Instance);
        sim.Step(3);
        Assert.Null(UIContainer.Instance);

        var holder = sim.Require("Holder");
        UIContainer? arrived;
        switch (how)
        {
            case "added":
                arrived = holder.AddComponent<UIContainer>();
                break;
            case "activated":
                var sleeping = FindInactive(sim, "Asleep");
                sleeping.SetActive(true);
                arrived = sleeping.GetComponent<UIContainer>();
                break;
            case "copied":
                // The copy is switched on explicitly because its template is inactive. The
                // template stays asleep, leaving the copy as the only possible instance.
                var template = FindInactive(sim, "Asleep");
                var copy = sim.Engine.Instantiate(template);
                copy.SetActive(true);
                arrived = copy.GetComponent<UIContainer>();
                break;
            default:
                var moved = FindInactive(sim, "Asleep");
                // Parented while still inactive, so that it wakes as a child of an active object
                // and not as a scene root.
                moved.Transform.SetParent(holder.Transform);
                moved.SetActive(true);
                arrived = moved.GetComponent<UIContainer>();
                break;
        }

        Assert.NotNull(arrived);
        Assert.Same(arrived, UIContainer.Instance);
    }

    [Fact]
    public void PlainFramesOfALevelLeaveARememberedMissStanding()
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(true, GuardWorld.Guard("a", new System.Numerics.Vector3(0, 0, 0), maxAngle: 30f)), "guard");
        // Past the runner's arrival (its model is made half a second in).
        sim.Step(90);
        int version = sim.Engine.SearchVersion;
        // Guards sweep, the cone looks and draws, the runner waits: nothing arrives.
        sim.Step(60);
        Assert.Equal(version, sim.Engine.SearchVersion);
    }

    /// <summary>
    /// Looks through the roots only, inactive ones included, so an object must be fetched before it
    /// is given a parent. Single throws when the name is missing or occurs twice.
    /// </summary>
    private static Fusewick.Platform.Core.GameObject FindInactive(Fusewick.Platform.Simulation.SimulationHost sim, string name)
    {
        var roots = new List<Fusewick.Platform.Core.GameObject>();
        sim.Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots.Single(r => r.Name == name);
    }
}
