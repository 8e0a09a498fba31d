using System.Globalization;
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>
/// Small guard scenes written inline: a game controller, the tint overlay, a runner walking slowly
/// along a straight path at z = -4 (x from -1 to 3), and whatever guards, walls and targets a test adds.
/// </summary>
internal static class GuardWorld
{
    public const int RunnerMask = 1 << 9;
    public const int ObstacleMask = 1 << 10;

    public static SimulationHost Start(float frameTime = 1f / 60f)
    {
        return SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "guards"),
            FrameTime = frameTime,
            Assemblies = [typeof(GameManager).Assembly],
        });
    }

    /// <summary>The flow objects and the runner, then the extra objects in the order given.</summary>
    public static string Scene(params string[] objects) => Scene(true, objects);

    public static string Scene(bool withRunner, params string[] objects) => Scene([], withRunner, objects);

    /// <summary>Objects placed before the flow objects, the flow objects (and runner), then the rest.</summary>
    public static string Scene(string[] before, bool withRunner, string[] after)
    {
        var all = new List<string>(before)
        {
            """{ "id": "game", "name": "Game", "components": [ { "type": "GameManager", "_mapTransitionDuation": 0.05, "_gameOverScreenDelay": 0.5 } ] }""",
            """{ "id": "ui", "name": "UI", "components": [ { "type": "UIContainer", "TintImage": { "ref": "tint" } } ] }""",
            """{ "id": "tint", "name": "Tint", "components": [ { "type": "Canvas", "enabled": true } ] }""",
        };
        if (withRunner)
        {
            all.Add("""{ "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [ { "position": [-1, 0.05, -4] }, { "position": [3, 0.05, -4] } ] } ] }""");
            all.Add("""
                { "id": "runner", "name": "Runner", "layer": "Runner", "position": [-1, 0.05, -4], "components": [
                  { "type": "ActorController", "StartTime": 0, "_modelTemplate": { "template": "GuardsRunnerModel" },
                    "_walker": { "ref": "runner" }, "_shootTarget": { "ref": "aim" }, "_fusewickTemplate": { "template": "GuardsPowder" },
                    "_spawnDelay": 0.5 },
                  { "type": "SplineWalker", "_spline": { "ref": "path" }, "speed": 0.5, "_autoStep": false },
                  { "type": "SphereCollider", "_radius": 0.4, "_center": [0, 0.5, 0] } ] }
                """);
            all.Add("""{ "id": "aim", "name": "Aim", "parent": "runner", "position": [0, 1, 0] }""");
        }
        all.AddRange(after);
        return "{ \"objects\": [\n" + string.Join(",\n", all) + "\n] }";
    }

    /// <summary>A guard standing at position, turned by yaw degrees, with its cone half a metre up.</summary>
    public static string Guard(string id, Vector3 position, float yaw = 0f, float viewAngle = 90f, float viewRadius = 8f,
        float maxAngle = 0f, float duration = 2f, int edgeIterations = 4, float meshResolution = 1f, string curve = "[[0, 0, 0, 0], [1, 0, 0, 0]]",
        int targetMask = RunnerMask, int obstacleMask = ObstacleMask, Vector3? rotation = null)
        => F($$"""
            { "id": "{{id}}", "name": "{{id}}", "layer": "Guards", "position": {{V(position)}}, "rotation": {{V(rotation ?? new Vector3(0, yaw, 0))}}, "components": [
              { "type": "EnemyController", "_rotationCurve": {{curve}}, "_maxAngle": {{maxAngle}}, "_duration": {{duration}},
                "_fov": { "ref": "{{id}}Cone" }, "_animator": { "ref": "{{id}}" } },
              { "type": "Animator", "controller": { "asset": "GuardsAnimator" } } ] },
            { "id": "{{id}}Cone", "name": "Cone", "parent": "{{id}}", "position": [0, 0.5, 0], "components": [
              { "type": "FieldOfView", "viewRadius": {{viewRadius}}, "viewAngle": {{viewAngle}}, "targetMask": {{targetMask}}, "obstacleMask": {{obstacleMask}},
                "meshResolution": {{meshResolution}}, "edgeResolveIterations": {{edgeIterations}}, "edgeDstThreshold": 0.5,
                "viewMeshFilter": { "ref": "{{id}}Cone" }, "_detectorOwner": { "ref": "{{id}}" } },
              { "type": "MeshHolder", "shape": "None" },
              { "type": "MeshRenderer", "material": { "asset": "GuardsCone" } } ] }
            """);

    /// <summary>A box collider on the obstacle layer.</summary>
    public static string Wall(string id, Vector3 position, Vector3 size, float yaw = 0f)
        => Box(id, "Obstacles", position, size, yaw);

    /// <summary>A box collider on the runner layer: something a cone can see.</summary>
    public static string Target(string id, Vector3 position, Vector3 size)
        => Box(id, "Runner", position, size, 0f);

    private static string Box(string id, string layer, Vector3 position, Vector3 size, float yaw)
        => F($$"""
            { "id": "{{id}}", "name": "{{id}}", "layer": "{{layer}}", "position": {{V(position)}}, "rotation": [0, {{yaw}}, 0], "components": [
              { "type": "BoxCollider", "_size": {{V(size)}} } ] }
            """);

    public static EnemyController Guard(this SimulationHost sim, string id) => sim.Require(id).GetComponent<EnemyController>()!;

    public static FieldOfView Cone(this SimulationHost sim, string guardId)
        => sim.Require(guardId).Transform.GetChild(0).GameObject.GetComponent<FieldOfView>()!;

    /// <summary>Touches to start the attempt and lets go before play begins, so the runner stands.</summary>
    public static void StartStanding(this SimulationHost sim)
    {
        sim.Hold();
        sim.Step();
        sim.Release();
        Assert.True(sim.RunUntil(() => GameManager.Instance!.IsGameActive, 1f), "the game never became active");
        sim.Step();
        Assert.False(ActorController.Instance!.IsMoving);
    }

    /// <summary>The guard's heading in degrees: the yaw of its forward, as the cones count it.</summary>
    public static float Yaw(Transform t) => MathF.Atan2(-t.Forward.X, -t.Forward.Z) * (180f / MathF.PI);

    private static string V(Vector3 v) => F($"[{v.X}, {v.Y}, {v.Z}]");

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
