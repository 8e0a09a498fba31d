/*
 * Drives a free-flying camera through a simulated host and checks where it ends up and which way
 * it looks. Fly starts a world with a chosen frame time, loads the rig and hands back the camera;
 * the tests then set keys, pointer and right button on the scripted input, step frames, and
 * compare position, Yaw and Pitch with values worked out by hand. Input takes effect when the host
 * steps, so state is set first and asserted afterwards. Angles are in degrees, and a heading of
 * zero looks along -Z.
 */
using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Cameras;

public class FreeFlyCameraTests
{
    // Looking along -Z from (1, 2, 3); the settings come from the file, not the defaults.
    private const string Rig = """
        { "objects": [
          { "name": "Fly", "position": [1, 2, 3], "components": [
            { "type": "Camera" },
            { "type": "FreeFlyCamera", "sensitivity": 0.5, "moveSpeed": 5, "climbSpeed": 2, "fastMultiplier": 4 } ] }
        ] }
        """;

    /// <summary>
    /// Repeats the position written in Rig, since expected positions are computed from it; change
    /// the two together.
    /// </summary>
    private static readonly Vector3 Start = new(1, 2, 3);

    /// <summary>
    /// The caller owns the returned host and must dispose it. The camera belongs to that host's
    /// scene, so it is useful just as long as the host lives.
    /// </summary>
    private static SimulationHost Fly(float frameTime, out FreeFlyCamera camera)
    {
        var sim = TestWorld.Start(frameTime);
        sim.LoadText(Rig);
        camera = sim.Require("Fly").GetComponent<FreeFlyCamera>()!;
        return sim;
    }

    private static void Press(SimulationHost sim, string keys)
    {
        // Dropping empty entries lets the "" row hold no key, where Enum.Parse would throw on an
        // empty name. Nothing here lets a key go, so the keys stay down for the frames that
        // follow.
        foreach (var name in keys.Split('+', StringSplitOptions.RemoveEmptyEntries)) sim.Input.SetKey(Enum.Parse<Key>(name), true);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"at {actual}, expected {expected}");

    /// <summary>
    /// Travel is speed times counted time: 60 frames of 1/60 s at speed 5 give 5 units. W+D shares
    /// that speed between two axes, 5/√2 each, while W+E keeps the full 5 forward and adds the full
    /// 2 of climb. The Q row counts three frames as 1/3 s each, so 3 × 1/3 × 2 = 2 down rather than
    /// 3. Shift multiplies climbing as well: 0.5 s × 2 × 4 = 4.
    /// </summary>
    public static TheoryData<float, int, string, Vector3> Moves => new()
    {
        // frame time, frames, keys held, how far it should have gone (speed 5, climb 2, Shift x4)
        { 1f / 60f, 60, "W", new Vector3(0, 0, -5) },
        { 0.1f, 10, "S", new Vector3(0, 0, 5) },
        { 0.05f, 20, "D", new Vector3(5, 0, 0) },
        { 0.25f, 2, "A", new Vector3(-2.5f, 0, 0) },
        { 0.05f, 20, "W+D", new Vector3(5 / MathF.Sqrt(2), 0, -5 / MathF.Sqrt(2)) },
        { 0.25f, 4, "E", new Vector3(0, 2, 0) },
        // A long frame counts for at most a third of a second.
        { 0.5f, 3, "Q", new Vector3(0, -2, 0) },
        { 0.1f, 10, "S+LeftShift", new Vector3(0, 0, 20) },
        { 0.1f, 5, "E+RightShift", new Vector3(0, 4, 0) },
        { 1f / 30f, 30, "W+E", new Vector3(0, 2, -5) },
        { 1f / 30f, 30, "W+S", Vector3.Zero },
        { 1f / 30f, 30, "", Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void KeysMoveItAlongTheViewByTheAuthoredSpeeds(float frameTime, int frames, string keys, Vector3 travel)
    {
        using var sim = Fly(frameTime, out var camera);
        Press(sim, keys);
        sim.Step(frames);
        AssertNear(Start + travel, camera.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, camera.Transform.Forward) < 1e-4f, "moving must not turn it");
    }

    /// <summary>
    /// Pixels down are positive, and moving right lowers the heading: 10 px × 6 frames × 0.5 = 30
    /// degrees, hence -30. Pushing 100 px down for 5 frames would give -250, so those rows must
    /// stop at the pitch limit.
    /// </summary>
    public static TheoryData<bool, float, float, int, float, float> Turns => new()
    {
        // right button, pixels right and down per frame, frames after the press, heading, pitch (sensitivity 0.5)
        { true, 10, 0, 6, -30, 0 },
        { true, -4, 0, 45, 90, 0 },
        { true, 0, -6, 10, 0, 30 },
        { true, 0, 100, 5, 0, -FreeFlyCamera.PitchLimit },
        { true, 0, -100, 5, 0, FreeFlyCamera.PitchLimit },
        { true, 2, 2, 10, -10, -10 },
        { false, 10, 10, 10, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheMouseTurnsItOnlyWhileTheRightButtonIsHeld(bool held, float dx, float dy, int frames, float yaw, float pitch)
    {
        using var sim = Fly(1f / 60f, out var camera);
        var pointer = new Vector2(300, 200);
        sim.Input.PointerPosition = pointer;
        sim.Input.SecondaryHeld = held;
        sim.Step();   // the press: the pointer may have jumped here, so it does not turn
        for (int i = 0; i < frames; i++)
        {
            // The input takes an absolute position, so the per-frame movement is added up here.
            pointer += new Vector2(dx, dy);
            sim.Input.PointerPosition = pointer;
            sim.Step();
        }
        Assert.Equal(yaw, camera.Yaw, 3);
        Assert.Equal(pitch, camera.Pitch, 3);
        // System.Numerics wants radians, and a positive yaw swings -Z towards -X. Comparing the
        // direction as well as the two angles proves that the transform really follows Yaw and
        // Pitch.
        var expected = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0));
        Assert.True(Vector3.Distance(expected, camera.Transform.Forward) < 1e-3f, $"looks along {camera.Transform.Forward}, expected {expected}");
        AssertNear(Start, camera.Transform.Position);
    }

    [Fact]
    public void AJumpOfThePointerWhileTheButtonIsUpDoesNotTurnItOnTheNextPress()
    {
        using var sim = Fly(1f / 60f, out var camera);
        sim.Input.PointerPosition = new Vector2(10, 10);
        sim.Step();
        sim.Input.PointerPosition = new Vector2(500, 400);
        // The button goes down in the same frame as a jump of 490 by 390 pixels. If that jump
        // counted, the heading would change by 245 degrees.
        sim.Input.SecondaryHeld = true;
        sim.Step();
        Assert.Equal(0f, camera.Yaw, 4);
        Assert.Equal(0f, camera.Pitch, 4);
    }

    [Fact]
    public void AfterTurningItMovesWhereItNowLooks()
    {
        using var sim = Fly(0.1f, out var camera);
        sim.Input.SecondaryHeld = true;
        sim.Input.PointerPosition = new Vector2(0, 0);
        sim.Step();
        // 180 px right and 60 px up at 0.5 degrees a pixel: facing +X, 30 degrees above the horizon.
        sim.Input.PointerPosition = new Vector2(180, -60);
        sim.Step();
        // Sampled after the turn, so the final check measures just the ten frames of W.
        var turned = camera.Transform.Position;
        sim.Input.SecondaryHeld = false;
        Press(sim, "W");
        sim.Step(10);
        // One second at speed 5 along a view raised by 30 degrees: about 4.33 along X and 2.5 up.
        AssertNear(turned + new Vector3(5 * MathF.Cos(MathF.PI / 6), 5 * MathF.Sin(MathF.PI / 6), 0), camera.Transform.Position);
    }

    [Fact]
    public void ItFliesWhileTheGameIsFrozenAndPicksUpARotationGivenInTheFile()
    {
        using var sim = TestWorld.Start(0.1f);
        // The authored rotation lists pitch before heading, in degrees: -20 ends up in Pitch and
        // 90 in Yaw.
        sim.LoadText(Rig.Replace("\"position\": [1, 2, 3]", "\"position\": [1, 2, 3], \"rotation\": [-20, 90, 0]"));
        var camera = sim.Require("Fly").GetComponent<FreeFlyCamera>()!;
        // With the scale at zero, scaled time adds nothing, so the 5 units travelled in ten frames
        // of 0.1 s must come from unscaled time.
        sim.Engine.Time.TimeScale = 0f;
        Press(sim, "W");
        sim.Step(10);
        Assert.Equal(90f, camera.Yaw, 3);
        Assert.Equal(-20f, camera.Pitch, 3);
        // Heading 90 looks along -X; 20 degrees down.
        AssertNear(Start + new Vector3(-5 * MathF.Cos(MathF.PI / 9), -5 * MathF.Sin(MathF.PI / 9), 0), camera.Transform.Position);
    }
}
