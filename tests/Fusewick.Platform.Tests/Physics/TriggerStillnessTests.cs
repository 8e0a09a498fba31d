using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Tests.Support;
using static Fusewick.Platform.Tests.Physics.PhysicsFixtures;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>
/// The trigger pass keeps the pairs of colliders that stood still and asks the tree only about what
/// changed. Whatever changes, it must report exactly what asking every trigger at every step reports.
/// </summary>
public class TriggerStillnessTests
{
    /// <summary>Writes every trigger call into one log shared by the scene, with the step it came at.</summary>
    private sealed class TriggerLog : Behaviour
    {
        public List<string>? Calls;
        public Func<int>? Step;

        protected override void OnTriggerEnter(Collider other) => Calls!.Add($"{Step!()}: {Name} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Calls!.Add($"{Step!()}: {Name} exit {other.Name}");
    }

    private const int Steps = 260;

    // A trail of fixed triggers on fixed ground, walked over and changed in every way that can
    // change what touches what without the trail itself moving.
    private static List<string> Play(bool scanEveryTrigger)
    {
        using var sim = TestWorld.Start(0.02f);
        var world = sim.World();
        world.ScanEveryTrigger = scanEveryTrigger;
        var log = new List<string>();
        int step = 0;
        var all = new List<GameObject>();
        GameObject Add(GameObject go)
        {
            var recorder = go.AddComponent<TriggerLog>();
            recorder.Calls = log;
            recorder.Step = () => step;
            all.Add(go);
            return go;
        }

        Add(Floor());
        var trail = new List<GameObject>();
        for (int i = 0; i < 30; i++)
            trail.Add(Add(Ball($"powder{i}", new Vector3(-6f + (i * 0.4f), 0.05f, 0f), radius: 0.22f, trigger: true, layer: i % 3 == 0 ? 5 : 0)));
        var runner = Add(Ball("runner", new Vector3(-7f, 0.5f, 0f), radius: 0.4f, kind: BodyKind.Kinematic));
        var fire = Add(Ball("fire", new Vector3(7f, 0.3f, 0f), radius: 0.45f, trigger: true));
        var crate = Add(Box("crate", new Vector3(0f, 0.5f, 5f), new Vector3(0.5f, 0.5f, 0.5f)));
        var dropped = Add(Ball("dropped", new Vector3(-2f, 3f, 0f), radius: 0.2f, kind: BodyKind.Dynamic));
        var follower = Add(Box("follower", new Vector3(3f, 0.2f, 0f), new Vector3(0.6f, 0.6f, 0.6f), kind: BodyKind.Kinematic, trigger: true));
        var followerBody = follower.GetComponent<Rigidbody>()!;
        // Floating at rest just short of a gate, until it is sent through it.
        var puck = Add(Box("puck", new Vector3(0f, 2f, -3f), new Vector3(0.4f, 0.4f, 0.4f), kind: BodyKind.Dynamic, gravity: false));
        Add(Box("gate", new Vector3(0.5f, 2f, -3f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true));

        world.IgnoreLayerCollision(0, 3);
        for (step = 0; step < Steps; step++)
        {
            // The runner walks the trail; the fire comes back along it.
            runner.Transform.Position = new Vector3(-7f + (step * 0.05f), 0.5f, 0f);
            fire.Transform.Position = new Vector3(7f - (step * 0.05f), 0.3f, 0f);
            switch (step)
            {
                case 20: crate.Transform.Position = new Vector3(-4f, 0.3f, 0f); break; // put down in the trail
                case 40: crate.Transform.Position = new Vector3(0f, 0.5f, 5f); break;
                case 50: crate.Transform.Position = new Vector3(-3.6f, 0.3f, 0f); break;
                case 60: crate.Layer = 3; break; // a layer change where it stands
                case 70: world.IgnoreLayerCollision(0, 3, ignore: false); break;
                case 80: crate.Layer = 0; break;
                case 90: trail[12].Transform.LocalScale = new Vector3(3f); break; // grown where it lies
                case 100: trail[15].SetActive(false); break;
                case 101: trail[15].SetActive(true); break; // back in place
                case 110: trail[18].GetComponent<SphereCollider>()!.IsTrigger = false; break;
                case 120: trail[18].GetComponent<SphereCollider>()!.IsTrigger = true; break;
                case 130: followerBody.CollidesWhileKinematic = false; break; // dormant where it stands
                case 150: followerBody.CollidesWhileKinematic = true; break;
                case 160: trail[20].GetComponent<SphereCollider>()!.Radius = 0.6f; break; // its shape built anew
                case 170: world.IgnoreLayerCollision(5, 0); break;
                case 180: world.IgnoreLayerCollision(5, 0, ignore: false); break;
                case 190: trail[25].Transform.Position += new Vector3(0f, 0f, 2f); break; // a trigger moved off the trail
                case 200: trail[25].Transform.Position -= new Vector3(0f, 0f, 2f); break;
                case 210: puck.GetComponent<Rigidbody>()!.Velocity = new Vector3(10f, 0f, 0f); break; // crosses in its first step
            }
            sim.Step();
        }
        return log;
    }

    [Fact]
    public void KeepingWhatStoodStillReportsWhatAskingEveryTriggerDoes()
    {
        var everyTrigger = Play(scanEveryTrigger: true);
        var stillness = Play(scanEveryTrigger: false);

        // The scene really exercises the pass: the trail meets the ground, itself and the walkers,
        // and every change of the script shows at its step.
        Assert.True(everyTrigger.Count > 400, $"{everyTrigger.Count} calls");
        string[] expected =
        [
            "0: powder0 enter floor", "0: powder1 enter powder0", "12: powder0 enter runner", "16: fire enter powder29",
            "20: powder4 enter crate", "60: powder5 exit crate", "70: powder5 enter crate", "90: powder12 enter powder14",
            "101: powder15 enter floor", "120: powder18 enter floor", "150: follower enter powder22", "160: powder20 enter powder22",
            "170: powder0 exit floor", "180: powder0 enter floor", "190: powder25 exit powder24", "200: powder25 enter powder24", "210: gate enter puck",
        ];
        Assert.All(expected, line => Assert.Contains(line, everyTrigger));
        Assert.Equal(everyTrigger, stillness);
    }

    [Fact]
    public void ADormantBodysTriggerHearsNothingUntilItWakes()
    {
        using var sim = TestWorld.Start(0.02f);
        Floor();
        var follower = Box("follower", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 1f, 1f), kind: BodyKind.Kinematic, trigger: true);
        var probe = follower.AddComponent<TriggerProbe>();
        var body = follower.GetComponent<Rigidbody>()!;
        sim.Step(2);
        Assert.Equal(["enter:floor"], probe.Events);

        // Asleep where it stands, carried into a crate by its animation: it meets nothing.
        body.CollidesWhileKinematic = false;
        Box("crate", new Vector3(2f, 0.2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        sim.Step(2);
        follower.Transform.Position = new Vector3(2f, 0.2f, 0f);
        sim.Step(3);
        Assert.Equal(["enter:floor"], probe.Events);

        // Awake again, it finds where it now is.
        body.CollidesWhileKinematic = true;
        sim.Step(2);
        Assert.Equal(["enter:floor", "enter:floor", "enter:crate"], probe.Events);
    }
}
