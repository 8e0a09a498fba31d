/*
 * Builds the scene used by the fire tests from JSON text and starts a simulation on it. Start
 * fills in the burning duration and any extra objects, which Piece produces, loads the result and
 * fails at once if no FireWalker came out of it. The walker begins on a decoy spline at normalized
 * position 1, moving backwards with automatic stepping off, so the fire has to pick the right path
 * and start the walk itself. The extension methods give tests short access to the loaded objects.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Fire;

/// <summary>
/// A fire on a straight 20 m path down -Z (so distance from the path's start is -z), walking back
/// from the end at 10 m/s, on the fire fixture whose layers let it meet only "Powder".
/// </summary>
internal static class FireWorld
{
    /// <summary>
    /// Sets both the path's far end and the fire's position in the scene. Tests also contain
    /// distances worked out from 20, such as -15 after five frames, so those must change with it.
    /// </summary>
    public const float PathLength = 20f;

    /// <summary>
    /// The extra text is inserted before the scene's last object, so each entry in it must end with
    /// a comma, as Piece provides; an empty string adds nothing.
    /// </summary>
    public static SimulationHost Start(float frameTime = 0.1f, float burningDuration = 0.5f, string extra = "")
    {
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "fire"),
            FrameTime = frameTime,
            Preferences = new MemoryPreferenceBackend(),
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.LoadText(Scene(burningDuration, extra));
        if (sim.Find<FireWalker>() is null)
        {
            // The messages are copied out before the simulation is disposed, because the failure
            // is raised after that and the caller never gets a host to dispose.
            var log = string.Join("\n", sim.Log.Entries.Select(e => e.Message));
            sim.Dispose();
            Assert.Fail($"the fire scene did not load:\n{log}");
        }
        return sim;
    }

    /// <summary>
    /// With two dollar signs, single braces stay JSON and double braces insert values. The duration
    /// is written in the invariant culture, since a decimal comma would break the JSON.
    /// </summary>
    private static string Scene(float burningDuration, string extra) => $$"""
        { "objects": [
          { "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [ { "position": [0, 0, 0] }, { "position": [0, 0, -{{PathLength}}] } ] } ] },
          { "id": "decoy", "name": "Decoy Path", "components": [ { "type": "Spline", "_points": [ { "position": [50, 0, 0] }, { "position": [50, 0, -5] } ] } ] },
          { "id": "variants", "name": "Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path" } ] } ] },
          { "id": "fire", "name": "Fire", "layer": "TransparentFX", "position": [0, -3, -{{PathLength}}],
            "components": [
              { "type": "FireWalker", "_splines": { "ref": "variants" }, "_walker": { "ref": "fire" }, "_burningDuration": {{burningDuration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_ps": { "ref": "flames" } },
              { "type": "SplineWalker", "_spline": { "ref": "decoy" }, "speed": 10, "_autoStep": false, "_movingForward": false, "_normalizedPosition": 1 },
              { "type": "SphereCollider", "_isTrigger": true, "_radius": 0.5 }
            ] },
          { "id": "flames", "name": "Flames", "parent": "fire", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "rateOverTime": 50 } ] },
          { "id": "child", "name": "Child Flames", "parent": "flames", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "rateOverTime": 50 } ] },
          {{extra}}
          { "id": "end", "name": "End" }
        ] }
        """;

    /// <summary>A scene object with a trigger sphere, JSON followed by a comma.</summary>
    public static string Piece(string id, float z, string layer = "Powder", string tag = "Untagged", float x = 0f, float scale = 1f) =>
        $$"""
        { "id": "{{id}}", "name": "{{id}}", "tag": "{{tag}}", "layer": "{{layer}}", "position": [{{x}}, 0, {{z}}], "scale": [{{scale}}, {{scale}}, {{scale}}],
          "components": [ { "type": "SphereCollider", "_isTrigger": true, "_radius": 0.2 } ] },
        """;

    /// <summary>
    /// Start has already failed if there is no FireWalker, so the result is taken as not null.
    /// </summary>
    public static FireWalker Fire(this SimulationHost sim) => sim.Find<FireWalker>()!;

    /// <summary>
    /// Returns the component that moves the fire along the spline; it sits on the same object as
    /// the FireWalker.
    /// </summary>
    public static SplineWalker FireWalkerPath(this SimulationHost sim) => sim.Require("Fire").GetComponent<SplineWalker>()!;

    public static GameObject Object(this SimulationHost sim, string name) => sim.Require(name);
}
