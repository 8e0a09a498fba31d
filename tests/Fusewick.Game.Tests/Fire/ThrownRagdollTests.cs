/*
 * Compares two simulations of the same scene, a ground and two guards, which differ only in
 * whether the guards' bodies collide while kinematic. Both run the same number of frames, receive
 * the same blast and are then stepped side by side while the largest gap between matching bodies
 * is recorded. A second test checks that the bodies of standing guards are invisible to physics
 * queries. Scene writes the JSON, and Open loads it and collects the guards.
 */
using System.Globalization;
using System.Numerics;
using Fusewick.Game.Tests.Levels;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Fire;

/// <summary>
/// A standing guard's bodies only follow its animation and stay out of the physics world; the blast
/// still throws them exactly as it threw bodies that were in the world all along.
/// </summary>
public class ThrownRagdollTests
{
    private static readonly Vector3 Blast = new(0.5f, 0f, -3f);

    private static string Scene(bool bodiesInWorld)
    {
        var objects = new List<string>
        {
            """{ "id": "ground", "name": "Ground", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] }""",
        };
        // The override turns the flag on for both hips and the torso of each guard; without it the
        // template's own setting applies, which the test confirms to be off.
        string overrides = bodiesInWorld
            ? """, "overrides": [ { "object": "HipL", "type": "Rigidbody", "_collidesWhileKinematic": true }, { "object": "HipR", "type": "Rigidbody", "_collidesWhileKinematic": true }, { "object": "Torso", "type": "Rigidbody", "_collidesWhileKinematic": true } ]"""
            : "";
        // Two guards side by side, so the thrown bodies also meet each other on the way down.
        for (int n = 0; n < 2; n++)
        {
            // Places the guards at x 0 and 0.9, written in the invariant culture so that the
            // decimal point stays valid JSON.
            string x = (n * 0.9f).ToString(CultureInfo.InvariantCulture);
            objects.Add($$"""{ "id": "g{{n}}", "name": "g{{n}}", "template": "Guard", "position": [{{x}}, 1.2, 0], "rotation": [0, {{n * 70}}, 0]{{overrides}} }""");
        }
        return "{ \"objects\": [" + string.Join(",\n", objects) + "] }";
    }

    /// <summary>
    /// The caller owns the returned simulation and must dispose it.
    /// </summary>
    private static (SimulationHost Sim, List<EnemyController> Guards) Open(bool bodiesInWorld)
    {
        var sim = LevelWorld.Start();
        sim.LoadText(Scene(bodiesInWorld), "thrown");
        var guards = new List<EnemyController>();
        sim.Engine.FindObjectsByType(guards);
        Assert.Equal(2, guards.Count);
        return (sim, guards);
    }

    [Fact]
    public void TheBlastThrowsAGuardsBodiesAsItDidWhenTheyWereInTheWorldAllAlong()
    {
        var (now, nowGuards) = Open(bodiesInWorld: false);
        var (before, beforeGuards) = Open(bodiesInWorld: true);
        using (now)
        using (before)
        {
            // Checks that the two setups really differ; if the override were ignored, the
            // comparison would pass without proving anything.
            Assert.All(nowGuards.SelectMany(g => g.Bodies), b => Assert.False(b.CollidesWhileKinematic));
            Assert.All(beforeGuards.SelectMany(g => g.Bodies), b => Assert.True(b.CollidesWhileKinematic));
            // Sweeping and animated for a while, then thrown mid-sweep.
            now.Step(45);
            // Both worlds must advance by the same frames before the throw, or the guards would be
            // caught in different poses.
            before.Step(45);
            for (int g = 0; g < 2; g++)
            {
                nowGuards[g].CatchBlast(Blast, thrown: true, speed: 8f);
                beforeGuards[g].CatchBlast(Blast, thrown: true, speed: 8f);
            }

            float farthest = 0f, fallen = 0f;
            for (int frame = 0; frame < 150; frame++)
            {
                now.Step();
                before.Step();
                for (int g = 0; g < 2; g++)
                {
                    var a = nowGuards[g].Bodies;
                    var b = beforeGuards[g].Bodies;
                    for (int i = 0; i < a.Count; i++)
                    {
                        farthest = MathF.Max(farthest, Vector3.Distance(a[i].Transform.Position, b[i].Transform.Position));
                        // A quaternion and its negative are the same rotation, so the absolute dot
                        // product is used: equal rotations give 0. Position and rotation errors
                        // share one maximum and one limit.
                        farthest = MathF.Max(farthest, 1f - MathF.Abs(Quaternion.Dot(a[i].Transform.Rotation, b[i].Transform.Rotation)));
                    }
                    // The torso starts at 1.2 - 0.42 = 0.78, so a torso at 0.4 counts as fallen by
                    // 0.38. The largest drop seen is kept.
                    fallen = MathF.Max(fallen, 1.2f - 0.42f - nowGuards[g].Bodies.First(r => r.GameObject.Name == "Torso").Transform.Position.Y);
                }
            }

            // Bodies that never moved would also match perfectly, so a real fall is required
            // before the match means anything.
            Assert.True(fallen > 0.3f, $"the torsos dropped only {fallen} m");
            Assert.True(farthest < 1e-4f, $"the thrown bodies parted by up to {farthest}");
        }
    }

    [Fact]
    public void AStandingGuardsBodiesAreNotInTheWayOfRaysOrOverlaps()
    {
        var (sim, guards) = Open(bodiesInWorld: false);
        using (sim)
        {
            sim.Step(10);
            var physics = PhysicsWorld.Of(sim.Engine);
            var torso = guards[0].Bodies.First(r => r.GameObject.Name == "Torso").Transform.Position + new Vector3(0, 0.6f, 0);
            // Straight through the torso's middle, on every layer.
            Assert.False(physics.Raycast(torso + new Vector3(-3, 0, 0), Vector3.UnitX, 2.9f, PhysicsWorld.AllLayers));
            var touching = new List<Platform.Physics.Collider>();
            physics.OverlapSphere(torso, 0.3f, PhysicsWorld.AllLayers, touching);
            Assert.Empty(touching);
            // Bodies that only follow the animation should also be asleep in the physics.
            Assert.All(guards.SelectMany(g => g.Bodies), b => Assert.True(b.IsSleeping));
        }
    }
}
