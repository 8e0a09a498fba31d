/*
 * Checks how an animator turns parameters into states and states into poses, by stepping a
 * simulation and reading the objects between frames. Several tests load the JSON clips and
 * controllers below through Content and play them on the Body, Arm and Gun of Rig; others build
 * clips and controllers in code on a host from TestSupport. A parameter only shows its effect once
 * a frame has run, so a step stands between setting it and reading the state. Expected poses and
 * frame counts rest on frames of 0.125 s.
 */
using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The tests address parameters both by these hashes and by plain name, so the two ways must
    /// reach the same parameter.
    /// </summary>
    private static readonly int SpeedId = Animator.StringToHash("Speed");
    private static readonly int FireId = Animator.StringToHash("Fire");

    /// <summary>
    /// Holds the arm at height 0 and has no rotation curve. Any pitch left over from Walk must
    /// therefore be undone by the animator, not by this clip.
    /// </summary>
    private const string Idle = """{ "type": "AnimationClip", "length": 1, "curves": [ { "path": "Arm", "property": "PositionY", "curve": [[0, 0], [1, 0]] } ] }""";

    /// <summary>
    /// Holds the arm at height 1, which tells it apart from Idle, and swings its pitch from 30 to
    /// -30 and back within one second.
    /// </summary>
    private const string Walk = """
        { "type": "AnimationClip", "length": 1, "curves": [
            { "path": "Arm", "property": "PositionY", "curve": [[0, 1], [1, 1]] },
            { "path": "Arm", "property": "RotationX", "curve": [[0, 30], [0.5, -30], [1, 30]] } ] }
        """;

    /// <summary>
    /// Gives no length; the last key at 0.5 s is what the trigger test counts on. The peak at 0.25
    /// s falls exactly on a frame, so sampling can reach the full 1.
    /// </summary>
    private const string Fire = """{ "type": "AnimationClip", "loop": false, "curves": [ { "path": "Gun", "property": "PositionZ", "curve": [[0, 0], [0.25, 1], [0.5, 0]] } ] }""";

    /// <summary>
    /// Zero durations make each change complete in one frame. Fire can be entered from any state
    /// and leaves without a condition, once exit time 1 says the clip has played through.
    /// </summary>
    private const string States = """
        {
          "type": "AnimatorController",
          "parameters": [ { "name": "Speed", "kind": "Float" }, { "name": "Fire", "kind": "Trigger" } ],
          "states": [
            { "name": "Idle", "clip": { "asset": "Idle" } },
            { "name": "Walk", "clip": { "asset": "Walk" } },
            { "name": "Fire", "clip": { "asset": "Fire" } },
          ],
          "transitions": [
            { "from": "Idle", "to": "Walk", "duration": 0, "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 0.5 } ] },
            { "from": "Walk", "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Speed", "mode": "Less", "threshold": 0.5 } ] },
            { "from": "Any", "to": "Fire", "duration": 0, "conditions": [ { "parameter": "Fire", "mode": "If" } ] },
            { "from": "Fire", "to": "Idle", "duration": 0, "hasExitTime": true, "exitTime": 1 },
          ],
        }
        """;

    /// <summary>
    /// The motions stand with threshold 1 before threshold 0, so the blend has to go by the
    /// thresholds and not by the order in the list.
    /// </summary>
    private const string Blend = """
        {
          "type": "AnimatorController",
          "parameters": [ { "name": "Speed", "kind": "Float" } ],
          "states": [ { "name": "Move", "blend": { "parameter": "Speed", "motions": [
            { "clip": { "asset": "Walk" }, "threshold": 1 },
            { "clip": { "asset": "Idle" }, "threshold": 0 } ] } } ],
        }
        """;

    /// <summary>
    /// The child names must equal the curve paths in the clips. The arm's X of 0.4 is driven by no
    /// clip, which lets a test see that it survives.
    /// </summary>
    private static string Rig(string controller) => $$"""
        { "objects": [
          { "id": "body", "name": "Body", "components": [ { "type": "Animator", "controller": { "asset": "{{controller}}" } } ] },
          { "id": "arm", "name": "Arm", "parent": "body", "position": [0.4, 0, 0] },
          { "id": "gun", "name": "Gun", "parent": "body" },
        ] }
        """;

    /// <summary>
    /// The names paired here are the ones that the controllers' and the rig's "asset" references
    /// use, so renaming one means changing the JSON too.
    /// </summary>
    private static MotionContent Content() => new(("Idle", Idle), ("Walk", Walk), ("Fire", Fire), ("States", States), ("Blend", Blend));

    /// <summary>
    /// Brings the angle into a signed range: 330 becomes -30, while 30 stays as it is. Without this
    /// a swing below zero would read as a large positive pitch.
    /// </summary>
    private static float Pitch(Transform t) => EulerAngles.FromQuaternion(t.LocalRotation).X is var x && x > 180f ? x - 360f : x;

    [Fact]
    public void SpeedTakesTheAnimatorFromIdleToWalkAndBackToTheRestPose()
    {
        using var content = Content();
        using var sim = content.Start();
        sim.LoadText(Rig("States"));
        var animator = sim.Require("Body").GetComponent<Animator>()!;
        var arm = sim.Require("Body/Arm").Transform;
        sim.Step();
        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.Equal(0f, arm.LocalPosition.Y);

        animator.SetFloat(SpeedId, 1f);
        sim.Step();
        Assert.True(animator.CurrentState.IsName("Walk"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
        float low = float.MaxValue, high = float.MinValue;
        // Eight frames of 0.125 s make one second, a full Walk cycle, so the samples include both
        // ends of the swing.
        for (int i = 0; i < 8; i++)
        {
            sim.Step();
            Assert.Equal(1f, arm.LocalPosition.Y, 4);
            low = MathF.Min(low, Pitch(arm));
            high = MathF.Max(high, Pitch(arm));
        }
        Assert.True(low < -20f && high > 20f, $"the arm should swing, went {low}..{high}");
        // What no clip drives keeps its authored value.
        Assert.Equal(0.4f, arm.LocalPosition.X, 4);

        animator.SetFloat(SpeedId, 0f);
        sim.Step();
        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.Equal(0f, arm.LocalPosition.Y, 4);
        // Idle says nothing about rotation, so a zero pitch shows that the animator put back the
        // authored value.
        Assert.Equal(0f, Pitch(arm), 3);
    }

    [Fact]
    public void ATriggerPlaysItsClipOnceAndIsUsedUp()
    {
        using var content = Content();
        using var sim = content.Start();
        sim.LoadText(Rig("States"));
        var animator = sim.Require("Body").GetComponent<Animator>()!;
        var gun = sim.Require("Body/Gun").Transform;
        sim.Step();

        animator.SetTrigger(FireId);
        // Entries count only the change from outside Fire to inside it. The 24 frames last 3 s,
        // far longer than the 0.5 s clip, so a trigger that stayed set would show up as a second
        // entry.
        int entries = 0, framesInFire = 0;
        bool wasInFire = false;
        float reach = 0f;
        for (int i = 0; i < 24; i++)
        {
            sim.Step();
            bool inFire = animator.CurrentState.IsName("Fire");
            if (inFire && !wasInFire) entries++;
            if (inFire) framesInFire++;
            wasInFire = inFire;
            reach = MathF.Max(reach, gun.LocalPosition.Z);
        }
        Assert.Equal(1, entries);
        Assert.Equal(4, framesInFire); // 0.5 s of clip at 0.125 s a frame
        Assert.Equal(1f, reach, 3);
        Assert.False(animator.GetBool(FireId));
        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.Equal(0f, gun.LocalPosition.Z, 4);

        // Setting the trigger again must work after it was used up, this time by name.
        animator.SetTrigger("Fire");
        sim.Step();
        Assert.True(animator.CurrentState.IsName("Fire"));
    }

    /// <summary>
    /// Walk holds height 1 and Idle height 0, so the arm's height equals Walk's weight: speed 0.25
    /// gives 0.25 * 1 + 0.75 * 0 = 0.25. Speeds beyond the thresholds stop at the nearest motion,
    /// so -1 gives 0 and 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void ABlendMixesIdleAndWalkBySpeed(float speed, float expectedHeight)
    {
        using var content = Content();
        using var sim = content.Start();
        sim.LoadText(Rig("Blend"));
        var animator = sim.Require("Body").GetComponent<Animator>()!;
        animator.SetFloat(SpeedId, speed);
        // Both clips keep the height constant, so the number of frames doesn't affect the expected
        // value.
        sim.Step(3);
        Assert.Equal(expectedHeight, sim.Require("Body/Arm").Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ACrossFadeMovesFromOneStateToTheNextOverItsDuration()
    {
        using var sim = TestSupport();
        var body = new GameObject("Body");
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(body.Transform);
        // Constant curves at 0 and 1 make the arm's height a direct reading of how far the fade
        // has come.
        var idle = new AnimationClip("Idle", length: 1f).AddCurve("Arm", ClipProperty.PositionY, AnimationCurve.Constant(0f, 1f, 0f));
        var walk = new AnimationClip("Walk", length: 1f).AddCurve("Arm", ClipProperty.PositionY, AnimationCurve.Constant(0f, 1f, 1f));
        var controller = new AnimatorController("Fade")
            .AddParameter("Speed", AnimatorParameterKind.Float)
            .AddState("Idle", idle)
            .AddState("Walk", walk)
            .AddTransition("Idle", "Walk", 0.5f, new AnimatorCondition("Speed", ConditionMode.Greater, 0.5f));
        Assert.Empty(controller.Validate());
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        sim.Step();

        animator.SetFloat(SpeedId, 1f);
        sim.Step();
        Assert.True(animator.IsInTransition);
        Assert.True(animator.NextState.IsName("Walk"));
        // The frame that starts the fade adds no time to it. These two add 0.25 s of the 0.5 s,
        // giving height 0.5, and the next two complete it.
        sim.Step(2);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 4);
        sim.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentState.IsName("Walk"));
        Assert.Equal(1f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void ADisabledAnimatorLeavesThePoseAlone()
    {
        using var content = Content();
        using var sim = content.Start();
        sim.LoadText(Rig("States"));
        var animator = sim.Require("Body").GetComponent<Animator>()!;
        var arm = sim.Require("Body/Arm").Transform;
        animator.SetFloat(SpeedId, 1f);
        sim.Step(2);
        var pose = arm.LocalRotation;
        // Makes sure that the arm has left its rest pose; otherwise the equality after disabling
        // would prove little.
        Assert.NotEqual(Quaternion.Identity, pose);

        animator.Enabled = false;
        sim.Step(4);
        // Four more frames of Walk would have turned the arm by half a cycle, so an exact match
        // means nothing wrote to it.
        Assert.Equal(pose, arm.LocalRotation);
        // Something else (a ragdoll) may now move the limb; the animator does not pull it back.
        arm.LocalPosition = new Vector3(2f, -1f, 0f);
        sim.Step(4);
        Assert.Equal(new Vector3(2f, -1f, 0f), arm.LocalPosition);

        animator.Enabled = true;
        sim.Step();
        // Once enabled again, the animator takes the limb back within one frame, replacing the -1
        // set by hand with Walk's height of 1.
        Assert.Equal(1f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void ClipsSwitchChildrenOnAndOffAndFadeTheirColour()
    {
        using var sim = TestSupport();
        var body = new GameObject("Body");
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(body.Transform);
        flash.AddComponent<MeshHolder>();
        var renderer = flash.AddComponent<MeshRenderer>();
        var shared = new Material(Color.White, RenderMode.Transparent);
        renderer.SharedMaterial = shared;
        // The Active curve falls from 1 to 0 over 0.6 s and crosses one half at 0.3 s. The child
        // is expected on at 0.25 s and off at 0.375 s.
        var clip = new AnimationClip("Flash", loop: false, length: 1f)
            .AddCurve("Flash", ClipProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0f)))
            .AddCurve("Flash", ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var animator = body.AddComponent<Animator>();
        animator.Controller = new AnimatorController("FlashOnce").AddState("Flash", clip);

        sim.Step(2); // clip time 0.25: each frame advances before it poses
        Assert.True(flash.ActiveSelf);
        // Alpha falls linearly from 1 to 0 over one second, so 0.25 s leaves 0.75. The fade must
        // land on the renderer's own material, because a change to the shared one would reach
        // every renderer that uses it.
        Assert.Equal(0.75f, renderer.Material.Color.A, 4);
        Assert.Equal(Color.White, shared.Color);
        sim.Step();  // 0.375: past the curve's half-way drop
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void ControllerFaultsAreReportedWithTheirFile()
    {
        // Each transition carries one fault: a target state that isn't listed, a parameter that
        // isn't declared, and a Float parameter tested with If.
        const string broken = """
            { "type": "AnimatorController",
              "parameters": [ { "name": "Speed", "kind": "Float" } ],
              "states": [ { "name": "Idle" } ],
              "transitions": [
                { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 1 } ] },
                { "from": "Idle", "to": "Idle", "conditions": [ { "parameter": "Jump", "mode": "If" } ] },
                { "from": "Idle", "to": "Idle", "conditions": [ { "parameter": "Speed", "mode": "If" } ] } ] }
            """;
        using var content = new MotionContent(("Broken", broken));
        using var sim = content.Start();
        // A controller with faults is not handed out in part; the load gives null and the reasons
        // go to the log.
        Assert.Null(sim.Engine.Content.TryLoadAsset<AnimatorController>("Broken"));
        var errors = sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // This check passes on an empty list, so the three below are what prove that each fault
        // was reported.
        Assert.All(errors, e => Assert.StartsWith("content/assets/Broken.json", e));
        Assert.Contains(errors, e => e.Contains("'Run'"));
        Assert.Contains(errors, e => e.Contains("'Jump'"));
        Assert.Contains(errors, e => e.Contains("'Speed' with If"));
    }

    [Fact]
    public void AnUnknownParameterIsReportedOnceAndChangesNothing()
    {
        using var content = Content();
        using var sim = content.Start();
        sim.LoadText(Rig("States"));
        var animator = sim.Require("Body").GetComponent<Animator>()!;
        for (int i = 0; i < 3; i++)
        {
            // States declares no "Sped", so the call must leave Speed at its default and the
            // animator in Idle. Repeating it over three frames shows that the report isn't written
            // again for each call.
            animator.SetFloat("Sped", 1f);
            sim.Step();
        }
        Assert.Equal(1, sim.Log.Count("'Sped'"));
        Assert.True(animator.CurrentState.IsName("Idle"));
    }

    /// <summary>
    /// Gives a running host with an empty scene, for tests that build their objects in code. The
    /// 0.125 s frame is what their expected fade and clip times are worked out from.
    /// </summary>
    private static Simulation.SimulationHost TestSupport()
    {
        var sim = Support.TestWorld.Start(0.125f);
        sim.LoadText("""{ "objects": [] }""");
        return sim;
    }
}
