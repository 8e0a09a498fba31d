/*
 * Drives a Controller with simulated keys and a pointer, checking that movement depends on the
 * keys alone and facing on the pointer. Start loads the scene, sets the input and steps twice, so
 * measurements begin with the body already responding. The camera looks straight down with its up
 * along negative z, so W moves the body up the screen.
 */
using System.Numerics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class ControllerTests
{
    // A camera 10 units straight above the body, on the default 540 x 960 screen.
    private const string Scene = """
        {
          "objects": [
            { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 10, 0], "rotation": [-90, 0, 0],
              "components": [ { "type": "Camera", "fieldOfView": 60 } ] },
            { "id": "body", "name": "Body", "position": [0, 0.5, 0],
              "components": [ { "type": "Rigidbody", "_isKinematic": true, "_useGravity": false },
                              { "type": "BoxCollider" },
                              { "type": "Controller" } ] }
          ]
        }
        """;

    /// <summary>
    /// Each character of keys must be the name of a Key value, since it is parsed on its own; an
    /// empty string presses nothing.
    /// </summary>
    private static SimulationHost Start(Vector2 pointer, string keys)
    {
        var sim = EffectsWorld.Start(frameTime: 0.1f, scene: Scene);
        sim.Input.PointerPosition = pointer;
        foreach (char k in keys) sim.Input.SetKey(Enum.Parse<Key>(k.ToString()), true);
        sim.Step(2); // started, and the first input read
        return sim;
    }

    /// <summary>
    /// The pointer differs from row to row so that the body faces various ways while it moves.
    /// Opposite keys cancel, as WS shows.
    /// </summary>
    [Theory]
    [InlineData("D", 1, 0, 50, 50)]
    [InlineData("A", -1, 0, 500, 900)]
    [InlineData("W", 0, -1, 270, 300)]
    [InlineData("S", 0, 1, 0, 480)]
    [InlineData("WD", 1, -1, 270, 900)]
    [InlineData("SA", -1, 1, 540, 0)]
    [InlineData("WS", 0, 0, 100, 100)]
    [InlineData("", 0, 0, 400, 200)]
    public void KeysMoveAlongTheWorldAxesAtMoveSpeedWhicheverWayItFaces(string keys, float x, float z, float pointerX, float pointerY)
    {
        using var sim = Start(new Vector2(pointerX, pointerY), keys);
        var body = sim.Find<Controller>()!.Transform;
        var from = body.Position;
        double fromTime = sim.Engine.Time.FixedTime;

        sim.StepSeconds(1f);

        // Dividing by the physics time that really passed keeps the speed exact even if the steps
        // taken do not add up to one second.
        var moved = (body.Position - from) / (float)(sim.Engine.Time.FixedTime - fromTime);
        var wanted = new Vector3(x, 0, z);
        // A zero vector cannot be normalized, so it is left alone. WD becomes about (4.24, 0,
        // -4.24), which keeps the diagonal at speed 6.
        if (wanted != Vector3.Zero) wanted = Vector3.Normalize(wanted) * 6f;
        Assert.Equal(wanted, moved, new VectorComparer(1e-3f));
    }

    /// <summary>
    /// Pointer y grows downwards and the screen's centre is (270, 480), so y = 0 is the top edge.
    /// </summary>
    [Theory]
    [InlineData(540, 480, 1, 0)]   // right edge: along the camera's right
    [InlineData(270, 0, 0, 1)]     // top edge: along the camera's up
    [InlineData(0, 960, -1, -1)]   // bottom-left corner
    public void WithNoKeysItStandsStillButFacesThePointer(float pointerX, float pointerY, float alongRight, float alongUp)
    {
        using var sim = Start(new Vector2(pointerX, pointerY), "");
        var body = sim.Find<Controller>()!.Transform;
        var camera = Camera.FindMain(sim.Engine)!.Transform;
        var start = body.Position;

        sim.StepSeconds(0.5f);

        // Half the view is tan 30 x 10 high and 540/960 of that wide.
        float up = MathF.Tan(MathF.PI / 6f) * 10f, right = up * 540f / 960f;
        // The bottom-left corner lies about 3.25 left and 5.77 down, which normalizes to 0.49 and
        // 0.87. Only the direction matters, so the distance to the view plane cancels out.
        var aim = Vector3.Normalize(camera.Right * (alongRight * right) + camera.Up * (alongUp * up));
        Assert.Equal(start, body.Position, new VectorComparer(1e-5f));
        Assert.Equal(aim, body.Forward, new VectorComparer(1e-4f));
        Assert.Equal(Vector3.UnitY, body.Up, new VectorComparer(1e-4f));
    }
}
