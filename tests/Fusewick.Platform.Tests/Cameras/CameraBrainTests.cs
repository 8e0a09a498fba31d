using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Cameras;

public class CameraBrainTests
{
    // Three views; only A is live at the start.
    private const string Rig = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "components": [
            { "type": "Camera" }, { "type": "CameraBrain", "defaultBlend": { "style": "EaseInOut", "duration": 1 } } ] },
          { "id": "a", "name": "A", "position": [0, 10, 0], "rotation": [-90, 0, 0], "components": [ { "type": "VirtualCamera", "fieldOfView": 40 } ] },
          { "id": "b", "name": "B", "active": false, "position": [10, 2, 0], "components": [ { "type": "VirtualCamera", "fieldOfView": 50 } ] },
          { "id": "c", "name": "C", "active": false, "position": [0, 2, 10], "rotation": [0, 90, 0], "components": [
            { "type": "VirtualCamera", "fieldOfView": 70 }, { "type": "CameraNoise", "enabled": false, "amplitude": 0.3, "frequency": 5 } ] },
        ] }
        """;

    private static SimulationHost Start(out CameraBrain brain, string rig = Rig)
    {
        var sim = TestWorld.Start(0.125f);
        sim.LoadText(rig);
        brain = sim.Require("Main Camera").GetComponent<CameraBrain>()!;
        return sim;
    }

    private static VirtualCamera Cam(SimulationHost sim, string name)
    {
        foreach (var camera in CameraSystem.Of(sim.Engine).ActiveCameras)
            if (camera.Name == name) return camera;
        throw new InvalidOperationException($"{name} is not active");
    }

    private static GameObject Inactive(SimulationHost sim, string name)
    {
        var roots = new List<GameObject>();
        sim.Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots.First(g => g.Name == name);
    }

    private static void AssertView(CameraState expected, Transform camera, float fieldOfView)
    {
        Assert.True(Vector3.Distance(expected.Position, camera.Position) < 1e-4f, $"camera at {camera.Position}, expected {expected.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, camera.Rotation)) > 0.99999f, "camera turned away from the view");
        Assert.Equal(expected.FieldOfView, fieldOfView, 3);
    }

    [Fact]
    public void TheBrainBlendsFromTheFirstActivatedToTheLastAndEndsOnIt()
    {
        using var sim = Start(out var brain);
        var camera = brain.GetComponent<Camera>()!;
        sim.Step();
        var a = Cam(sim, "A");
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        AssertView(a.State, brain.Transform, camera.FieldOfView);

        Inactive(sim, "B").SetActive(true);
        Inactive(sim, "C").SetActive(true);
        var c = Cam(sim, "C");
        sim.Step();
        var blend = brain.ActiveBlend!.Value;
        Assert.Same(a, blend.From);
        Assert.Same(c, blend.To);
        Assert.Equal(1f, blend.Duration);
        Assert.Same(c, brain.ActiveVirtualCamera);

        sim.Step(4);
        Assert.True(brain.IsBlending);
        Assert.Equal(0.5f, brain.ActiveBlend!.Value.Weight, 4);
        Assert.Equal(55f, camera.FieldOfView, 3);
        var halfway = Vector3.Lerp(a.State.Position, c.State.Position, 0.5f);
        Assert.True(Vector3.Distance(halfway, brain.Transform.Position) < 1e-4f);

        sim.Step(4);
        Assert.False(brain.IsBlending);
        Assert.Null(brain.ActiveBlend);
        AssertView(c.State, brain.Transform, camera.FieldOfView);
    }

    [Fact]
    public void DeactivatingTheLiveCameraHandsBackToTheOneBefore()
    {
        using var sim = Start(out var brain);
        var switches = new List<string>();
        brain.CameraActivated += (to, from) => switches.Add($"{from?.Name ?? "-"}>{to.Name}");
        sim.Step();
        var b = Inactive(sim, "B");
        b.SetActive(true);
        sim.Step(10);
        b.SetActive(false);
        sim.Step();
        var blend = brain.ActiveBlend!.Value;
        Assert.Equal("B", blend.From!.Name);
        Assert.Equal("A", blend.To.Name);
        sim.Step(9);
        AssertView(Cam(sim, "A").State, brain.Transform, brain.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(["->A", "A>B", "B>A"], switches);
    }

    [Fact]
    public void ABlendCutIntoCarriesOnFromTheViewAsItStands()
    {
        using var sim = Start(out var brain);
        sim.Step();
        Inactive(sim, "B").SetActive(true);
        sim.Step(4);
        var midway = brain.Output;
        Inactive(sim, "C").SetActive(true);
        sim.Step();
        var blend = brain.ActiveBlend!.Value;
        Assert.Equal("B", blend.From!.Name);
        Assert.Equal("C", blend.To.Name);
        Assert.True(Vector3.Distance(midway.Position, brain.Transform.Position) < 1e-4f, "the view jumped when the blend was cut into");
        Assert.Equal(midway.FieldOfView, brain.GetComponent<Camera>()!.FieldOfView, 3);
        sim.Step(8);
        AssertView(Cam(sim, "C").State, brain.Transform, brain.GetComponent<Camera>()!.FieldOfView);
    }

    [Theory]
    [InlineData("A", "B", CameraBlendStyle.Cut, 0f)]
    [InlineData("B", "A", CameraBlendStyle.Linear, 3f)]
    [InlineData("C", "A", CameraBlendStyle.EaseIn, 0.5f)]
    [InlineData("C", "B", CameraBlendStyle.EaseInOut, 1f)]
    public void APairRuleWinsOverTheDefaultBlend(string from, string to, CameraBlendStyle style, float duration)
    {
        using var sim = Start(out var brain, Rig.Replace(
            "\"duration\": 1 } } ]",
            """
            "duration": 1 }, "blends": [
              { "from": { "ref": "a" }, "to": { "ref": "b" }, "blend": { "style": "Cut", "duration": 0 } },
              { "from": { "ref": "b" }, "to": null, "blend": { "style": "Linear", "duration": 3 } },
              { "from": null, "to": { "ref": "a" }, "blend": { "style": "EaseIn", "duration": 0.5 } } ] } ]
            """));
        var cams = new Dictionary<string, VirtualCamera>();
        foreach (var name in new[] { "B", "C" }) Inactive(sim, name).SetActive(true);
        foreach (var name in new[] { "A", "B", "C" }) cams[name] = Cam(sim, name);

        var blend = brain.BlendBetween(cams[from], cams[to]);
        Assert.Equal(style, blend.Style);
        Assert.Equal(duration, blend.Duration);
    }

    [Fact]
    public void ACutRuleSwitchesInTheSameFrame()
    {
        using var sim = Start(out var brain, Rig.Replace(
            "\"duration\": 1 } } ]",
            """ "duration": 1 }, "blends": [ { "from": { "ref": "a" }, "to": { "ref": "b" }, "blend": { "style": "Cut" } } ] } ] """));
        sim.Step();
        Inactive(sim, "B").SetActive(true);
        sim.Step();
        Assert.False(brain.IsBlending);
        AssertView(Cam(sim, "B").State, brain.Transform, brain.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void NoiseShakesTheViewOnlyWhileEnabled()
    {
        using var sim = Start(out var brain, Rig.Replace("\"duration\": 1 }", "\"style\": \"Cut\" }"));
        Inactive(sim, "C").SetActive(true);
        var c = Cam(sim, "C");
        var noise = c.Noise!;
        sim.Step(2);
        Assert.Equal(c.UnshakenState.Position, brain.Transform.Position);

        noise.Enabled = true;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            sim.Step();
            var offset = brain.Transform.Position - c.UnshakenState.Position;
            Assert.True(offset.Length() <= 0.3f * 1.8f, $"shake of {offset.Length()} m is beyond its amplitude");
            seen.Add(brain.Transform.Position);
        }
        Assert.True(seen.Count >= 7, "the view should move from frame to frame while shaking");
        Assert.True(seen.Max(p => Vector3.Distance(p, c.UnshakenState.Position)) > 0.05f);

        noise.Enabled = false;
        sim.Step(3);
        Assert.Equal(c.UnshakenState.Position, brain.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(c.UnshakenState.Rotation, brain.Transform.Rotation)) > 0.999999f);
    }

    [Fact]
    public void AFollowCameraKeepsItsOffsetAndLooksAtItsTarget()
    {
        using var sim = TestWorld.Start(0.125f);
        sim.LoadText("""
            { "objects": [
              { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "CameraBrain" } ] },
              { "id": "runner", "name": "Runner" },
              { "name": "Chase", "components": [ { "type": "VirtualCamera", "follow": { "ref": "runner" }, "followOffset": [0, 4, 6],
                "lookAt": { "ref": "runner" }, "lookAtOffset": [0, 1, 0] } ] },
            ] }
            """);
        var runner = sim.Require("Runner").Transform;
        var brain = sim.Require("Main Camera").Transform;
        runner.Position = new Vector3(3f, 0f, -8f);
        sim.Step();
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, -2f), brain.Position) < 1e-4f);
        var toTarget = Vector3.Normalize(runner.Position + Vector3.UnitY - brain.Position);
        Assert.True(Vector3.Dot(toTarget, brain.Forward) > 0.9999f);
    }
}
