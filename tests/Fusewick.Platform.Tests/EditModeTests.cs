/*
 * Runs the same scene with edit mode on and off. Rendering, the main camera and the fly camera
 * must work alike in both, while the Recorder components show the difference: their callbacks
 * appear in a normal run and are absent when editing. The W key is held for both frames, so the
 * camera's movement can be computed.
 */
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Input;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class EditModeTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Cam", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "FreeFlyCamera", "moveSpeed": 2 } ] },
          { "name": "Box", "components": [ { "type": "MeshHolder" }, { "type": "MeshRenderer", "color": "#FF0000FF" }, { "type": "Recorder", "label": "box" } ] },
          { "name": "Hidden", "active": false, "components": [ { "type": "Recorder", "label": "hidden" } ] }
        ] }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEngineOpenedForEditingDrawsAndFliesButCallsNoOtherComponent(bool editing)
    {
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = TestWorld.ContentRoot, FrameTime = 0.25f, Assemblies = [typeof(TestWorld).Assembly], EditMode = editing,
        });
        sim.LoadText(Scene);
        sim.Input.SetKey(Key.W, true);
        sim.Step(2);
        // Added after the last step, this component could still log from AddComponent itself,
        // where Awake and OnEnable run in a normal run. When editing, even those must stay silent.
        sim.Require("Box").AddComponent<Recorder>().Label = "added";

        Assert.Single(sim.Engine.Rendering.Renderers);
        Assert.Equal(new Color(1, 0, 0, 1), sim.Engine.Rendering.Renderers[0].DrawMaterial.Color);
        Assert.NotNull(sim.Engine.Rendering.MainCamera);
        Assert.Equal(-1f, sim.Require("Cam").Transform.Position.Z, 3);   // two frames of a quarter second at 2 m/s
        var events = sim.Events();
        if (editing) Assert.Empty(events);
        else Assert.Contains("box:Update", events);
    }
}
