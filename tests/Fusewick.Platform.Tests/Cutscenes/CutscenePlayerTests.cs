/*
 * Plays cut-scenes in a simulated host and checks what they do to the scene: signals called,
 * objects and cameras switched, transforms moved, faults logged. A test supplies the cut-scene as
 * JSON content or builds it in code, loads a scene with a player on Director, calls Play and steps
 * the host. SignalProbe on Manager records the calls it gets with their playback time. Playing
 * tests step 0.125 s a frame, which binary floats hold exactly, so times such as 0.5 are hit
 * without rounding.
 */
using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Cutscenes;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Animation;

namespace Fusewick.Platform.Tests.Cutscenes;

public class CutscenePlayerTests
{
    /// <summary>
    /// The 0.5 s signal is listed second, so the calls show that playback goes by time; the two at
    /// 1 s are expected in listed order. Three signals name no component, so the operation has to
    /// be found on the target.
    /// </summary>
    private const string Ending = """
        {
          "type": "Cutscene",
          "duration": 2,
          "signals": [
            { "time": 1, "target": "Manager", "component": "SignalProbe", "operation": "SetShaking", "bool": true },
            { "time": 0.5, "target": "Manager", "operation": "Explode" },
            { "time": 1, "target": "Manager", "operation": "SetLevel", "float": 0.25 },
            { "time": 1.5, "target": "Manager", "operation": "SetShaking", "bool": false },
          ],
        }
        """;

    /// <summary>
    /// The objects refer to each other: the binding maps the signal target Manager to an object,
    /// and the probe's player points back to the director, whose time it stamps on calls.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "director", "name": "Director", "components": [ { "type": "CutscenePlayer", "cutscene": { "asset": "Ending" },
            "bindings": [ { "name": "Manager", "target": { "ref": "manager" } } ] } ] },
          { "id": "manager", "name": "Manager", "components": [ { "type": "SignalProbe", "player": { "ref": "director" } } ] },
        ] }
        """;

    /// <summary>
    /// The caller owns the host and declares it after the content, so the host is disposed first.
    /// </summary>
    private static SimulationHost Start(MotionContent content, out CutscenePlayer player, out SignalProbe probe, string scene = Scene)
    {
        var sim = content.Start(0.125f);
        sim.LoadText(scene);
        player = sim.Require("Director").GetComponent<CutscenePlayer>()!;
        probe = sim.Require("Manager").GetComponent<SignalProbe>()!;
        return sim;
    }

    [Fact]
    public void SignalsFireOnceAtTheirTimesAndStoppedIsRaisedOnceAtTheEnd()
    {
        using var content = new MotionContent(("Ending", Ending));
        using var sim = Start(content, out var player, out var probe);
        var stopped = new List<CutscenePlayer>();
        player.Play();
        player.Stopped += stopped.Add;
        Assert.True(player.IsPlaying);

        // Twice the duration, so a signal or Stopped event repeated after the end would show as an
        // extra entry.
        sim.StepSeconds(4f);
        Assert.Equal(["Explode@0.5", "SetShaking(True)@1", "SetLevel(0.25)@1", "SetShaking(False)@1.5"], probe.Calls);
        Assert.Equal([player], stopped);
        Assert.Equal(CutscenePlayState.Stopped, player.State);
        Assert.Equal(2f, player.PlaybackTime);
    }

    /// <summary>
    /// Playback time is frames x 0.125 x scale: 8 frames at 0.5 give 0.5 s and reach Explode, while
    /// 8 at full scale give 1 s and three calls. At scale 0 the player stays at 0 and still counts
    /// as playing.
    /// </summary>
    [Theory]
    [InlineData(0f, 40, 0f, 0)]
    [InlineData(0.5f, 8, 0.5f, 1)]
    [InlineData(1f, 8, 1f, 3)]
    public void PlaybackFollowsScaledGameTime(float timeScale, int frames, float expectedTime, int expectedCalls)
    {
        using var content = new MotionContent(("Ending", Ending));
        using var sim = Start(content, out var player, out var probe);
        int stops = 0;
        player.Stopped += _ => stops++;
        sim.Engine.Time.TimeScale = timeScale;
        player.Play();
        sim.Step(frames);
        Assert.Equal(expectedTime, player.PlaybackTime, 4);
        Assert.Equal(expectedCalls, probe.Calls.Count);
        Assert.Equal(0, stops);
        Assert.True(player.IsPlaying);

        sim.Engine.Time.TimeScale = 1f;
        // Long enough to finish the 2 s cut-scene from any row's starting point, even 0.
        sim.StepSeconds(2.5f);
        Assert.Equal(1, stops);
        Assert.Equal(4, probe.Calls.Count);
    }

    [Fact]
    public void StopEndsThePlayAtOnceAndAReplayCallsTheSignalsAgain()
    {
        using var content = new MotionContent(("Ending", Ending));
        using var sim = Start(content, out var player, out var probe);
        int stops = 0;
        player.Stopped += _ => stops++;
        player.Play();
        // Six frames reach 0.75 s, past Explode but short of the signals at 1 s.
        sim.Step(6);
        player.Stop();
        player.Stop();
        sim.StepSeconds(3f);
        Assert.Equal(1, stops);
        Assert.Equal(["Explode@0.5"], probe.Calls);

        // The replay starts from zero and makes four calls, five with the one from the play cut
        // short.
        player.Play();
        sim.StepSeconds(3f);
        Assert.Equal(2, stops);
        Assert.Equal(5, probe.Calls.Count);
    }

    /// <summary>
    /// Samples the scene after each of 20 frames, 2.5 s in all, to see both the 2 s of playback and
    /// the state left behind. The brain's default blend is a cut, so a new live camera shows
    /// without a blend in between.
    /// </summary>
    [Fact]
    public void TracksSwitchObjectsAndCamerasAndPutThemBackAfterwards()
    {
        var cutscene = new Cutscene("Reveal", 2f);
        cutscene.Activations.Add(new ActivationTrack { Target = "Flash", Ranges = { new Vector2(0.5f, 1f) }, After = PostPlayback.Active });
        cutscene.Cameras.Add(new CameraShot { Camera = "Close", Start = 0.25f, End = 1.5f });
        using var content = new MotionContent();
        using var sim = content.Start(0.125f);
        sim.LoadText("""
            { "objects": [
              { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "CameraBrain", "defaultBlend": { "style": "Cut" } } ] },
              { "name": "Wide", "position": [0, 20, 0], "components": [ { "type": "VirtualCamera" } ] },
              { "id": "director", "name": "Director", "components": [ { "type": "CutscenePlayer" } ] },
              { "id": "close", "name": "Close", "parent": "director", "active": false, "position": [2, 1, 0], "components": [ { "type": "VirtualCamera" } ] },
              { "id": "flash", "name": "Flash" },
            ] }
            """);
        var player = sim.Require("Director").GetComponent<CutscenePlayer>()!;
        var flash = sim.Require("Flash");
        var brain = sim.Require("Main Camera").GetComponent<CameraBrain>()!;
        player.Cutscene = cutscene;
        player.Bind("Flash", flash); // "Close" is found as the player's child
        sim.Step();

        player.Play();
        // Play applies time zero at once: Flash is off before a frame is stepped, as its range
        // begins at 0.5.
        Assert.False(flash.ActiveSelf);
        var live = new List<string>();
        var lit = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            sim.Step();
            live.Add(brain.ActiveVirtualCamera!.Name);
            // IsPlaying leaves out the frames after the end, where PostPlayback.Active keeps Flash
            // on.
            if (flash.ActiveSelf && player.IsPlaying) lit.Add(player.PlaybackTime);
        }
        // A range includes its start and excludes its end, so 1 is missing here. The camera shot
        // below counts alike: 0.25 to 1.375 is 10 frames.
        Assert.Equal([0.5f, 0.625f, 0.75f, 0.875f], lit);
        Assert.Equal(["Wide", "Close"], live.Take(2));
        Assert.Equal(10, live.Count(n => n == "Close")); // 0.25 s to 1.5 s
        Assert.Equal("Wide", live[^1]);
        Assert.False(player.Transform.Find("Close")!.GameObject.ActiveSelf);
        Assert.True(flash.ActiveSelf);
    }

    /// <summary>
    /// World space makes the keys absolute, so Dolly's own start at (5, 5, 5) must not show in the
    /// path.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Smooth)]
    public void ATransformTrackPassesThroughItsKeys(KeyInterpolation interpolation)
    {
        var track = new TransformTrack { Target = "Dolly", Space = TrackSpace.World, Interpolation = interpolation };
        track.Keys.Add(new TransformKey { Time = 0f, Position = Vector3.Zero, Rotation = Quaternion.Identity });
        track.Keys.Add(new TransformKey { Time = 1f, Position = new Vector3(10f, 0f, 0f), Rotation = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f)) });
        track.Keys.Add(new TransformKey { Time = 2f, Position = new Vector3(10f, 0f, 10f), Rotation = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f)) });
        var cutscene = new Cutscene("Dolly", 3f);
        cutscene.Transforms.Add(track);
        Assert.Empty(cutscene.Validate());
        using var content = new MotionContent();
        using var sim = content.Start(0.125f);
        sim.LoadText("""{ "objects": [ { "name": "Director", "components": [ { "type": "CutscenePlayer" } ] }, { "name": "Dolly", "position": [5, 5, 5] } ] }""");
        var player = sim.Require("Director").GetComponent<CutscenePlayer>()!;
        var dolly = sim.Require("Dolly").Transform;
        player.Cutscene = cutscene;
        player.Bind("Dolly", dolly.GameObject);
        player.Play();

        // Playback times are the dictionary keys and the lookups below need exact matches, which
        // multiples of 0.125 give and a step such as 0.1 might not.
        var path = new Dictionary<float, Vector3>();
        for (int i = 0; i < 24; i++)
        {
            sim.Step();
            path[player.PlaybackTime] = dolly.Position;
        }
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), path[1f]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 10f), path[2f]) < 1e-4f);
        // The last key is at 2 s; its pose is held to the end at 3 s.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 10f), path[3f]) < 1e-4f);
        float x = path[0.5f].X;
        if (interpolation == KeyInterpolation.Linear) Assert.Equal(5f, x, 4);
        else Assert.InRange(x, 1f, 4.99f); // eases out of the first key
        Assert.Equal(90f, EulerAngles.FromQuaternion(dolly.Rotation).Y, 2);
    }

    /// <summary>
    /// Four signals at 0.25 s fail in different ways: unknown target, unknown operation, missing
    /// component, and an operation that throws. The two at 0.5 s come later, so their effects prove
    /// that playback went on.
    /// </summary>
    [Fact]
    public void SignalsThatCannotBeBoundOrThatFailAreLoggedAndTheRestPlays()
    {
        const string messy = """
            { "type": "Cutscene", "duration": 1, "signals": [
              { "time": 0.25, "target": "Nobody", "operation": "Explode" },
              { "time": 0.25, "target": "Manager", "operation": "Vanish" },
              { "time": 0.25, "target": "Manager", "component": "Rigidbody", "operation": "Explode" },
              { "time": 0.25, "target": "Manager", "operation": "Fail" },
              { "time": 0.5, "target": "Manager", "operation": "Burst" },
              { "time": 0.5, "target": "Manager", "component": "GameObject", "operation": "SetActive", "bool": false } ] }
            """;
        using var content = new MotionContent(("Ending", messy));
        using var sim = Start(content, out var player, out var probe);
        player.Play();
        sim.StepSeconds(2f);
        var errors = sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, e => e.Contains("'Nobody'"));
        Assert.Contains(errors, e => e.Contains("Vanish"));
        Assert.Contains(errors, e => e.Contains("has no Rigidbody"));
        Assert.Contains(errors, e => e.Contains("probe failed on purpose"));
        // The signal carries no value, so Burst runs with its default count of 3. Fail throws
        // before noting anything and leaves no entry.
        Assert.Equal(["Burst(3)@0.5"], probe.Calls);
        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(CutscenePlayState.Stopped, player.State);
    }

    /// <summary>
    /// One load reports all three faults instead of stopping at the first: a range from 0.8 back to
    /// 0.2, a signal at 3 s in a 1 s cut-scene, and a signal with two values. The asset then comes
    /// back as null.
    /// </summary>
    [Fact]
    public void CutsceneFaultsAreReportedWithTheirFile()
    {
        const string broken = """
            { "type": "Cutscene", "duration": 1,
              "activations": [ { "target": "Fx", "ranges": [[0.8, 0.2]] } ],
              "signals": [ { "time": 3, "target": "Manager", "operation": "Explode" }, { "time": 0.5, "target": "Manager", "operation": "SetLevel", "bool": true, "float": 1 } ] }
            """;
        using var content = new MotionContent(("Broken", broken));
        using var sim = content.Start();
        Assert.Null(sim.Engine.Content.TryLoadAsset<Cutscene>("Broken"));
        var errors = sim.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("content/assets/Broken.json", e));
        Assert.Contains(errors, e => e.Contains("ends before it starts"));
        Assert.Contains(errors, e => e.Contains("outside the cut-scene"));
        Assert.Contains(errors, e => e.Contains("both a bool and a float"));
    }
}
