using System.Numerics;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Physics;

public sealed class PhysicsSettingsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fusewick-physics-" + Guid.NewGuid().ToString("N"));

    private SimulationHost Start(string physicsSection)
    {
        Directory.CreateDirectory(Path.Combine(_root, "settings"));
        File.WriteAllText(Path.Combine(_root, "settings", "project.json"), $$"""
            {
              "layers": ["Default", "", "", "", "Water", "", "", "", "Projectiles"],
              // comments and trailing commas as in every content file
              "physics": {{physicsSection}},
            }
            """);
        return SimulationHost.Start(new SimulationOptions { ContentRoot = _root, FrameTime = 0.02f });
    }

    [Fact]
    public void PhysicsSectionSetsGravityTriggerQueriesAndTheLayerMatrix()
    {
        using var sim = Start("""
            {
              "gravity": [0, -4, 1],
              "queriesHitTriggers": false,
              "substeps": 3,
              "ignoreCollisions": [["Projectiles", "Projectiles"], ["Water", "Projectiles"]],
            }
            """);

        var world = PhysicsWorld.Of(sim.Engine);

        Assert.Equal(new Vector3(0, -4, 1), world.Gravity);
        Assert.False(world.QueriesHitTriggers);
        Assert.Equal(3, world.SubstepCount);
        Assert.True(world.GetIgnoreLayerCollision(8, 8));
        Assert.True(world.GetIgnoreLayerCollision(8, 4));
        Assert.True(world.GetIgnoreLayerCollision(4, 8));
        Assert.False(world.GetIgnoreLayerCollision(4, 4));
        Assert.False(world.GetIgnoreLayerCollision(0, 8));
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryFaultOfThePhysicsSectionIsReportedWithItsPlace()
    {
        using var sim = Start("""
            {
              "gravity": [0, "down", 0],
              "ignoreCollisions": [["Projectiles", "Lava"], ["Water"]],
              "bounciness": 2,
            }
            """);

        var world = PhysicsWorld.Of(sim.Engine);

        Assert.True(sim.Log.Contains("content/settings/project.json: physics.gravity: expected an array of 3 numbers"));
        Assert.True(sim.Log.Contains("content/settings/project.json: physics.ignoreCollisions[0]: unknown layer 'Lava'"));
        Assert.True(sim.Log.Contains("content/settings/project.json: physics.ignoreCollisions[1]: expected a pair of layer names"));
        Assert.True(sim.Log.Contains("content/settings/project.json: physics.bounciness: unknown physics setting"));
        // What could not be read keeps its default.
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Gravity);
        Assert.False(world.GetIgnoreLayerCollision(8, 8));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
