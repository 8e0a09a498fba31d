using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>
/// While the runner is on the path, the picture shows what can catch it: every guard whose cone
/// covers the next two seconds of walking stands inside the view, the runner sits in the lower
/// third, and the view moves smoothly. Checked frame by frame as the pilot plays every variant.
/// </summary>
public class PlayCameraTests
{
    private const float Ahead = 2f;
    private const float SampleStep = 0.25f;

    public static TheoryData<string, int, int> SceneVariants() => LevelWorld.SceneVariants();

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void EveryGuardThatCanReachTheNextStretchIsInThePicture(string scene, int variant, int level)
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, scene, level);
        _ = variant;
        var engine = sim.Engine;
        var brain = sim.Find<CameraBrain>()!;
        var camera = brain.GetComponent<Camera>()!;
        var guards = new List<EnemyController>();
        engine.FindObjectsByType(guards);
        var runner = ActorController.Instance!;
        var walker = runner.GetComponent<SplineWalker>()!;

        var pilot = new AutoplayPilot { LevelsToPlay = 1 };
        pilot.Attach(engine);
        int framesChecked = 0, guardsChecked = 0, threatsFramed = 0, markersChecked = 0;
        CameraState? last = null;
        Vector3? lastStep = null;
        for (int frame = 0; frame < 150 / LevelWorld.FrameTime && !pilot.Done; frame++)
        {
            pilot.Think();
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step();

            bool playing = GameManager.Instance!.IsGameActive && runner.GameObject.ActiveInHierarchy
                && brain.ActiveVirtualCamera?.GetComponent<LeadCamera>() is not null && !brain.IsBlending;
            if (!playing)
            {
                last = null;
                lastStep = null;
                continue;
            }
            threatsFramed = Math.Max(threatsFramed, brain.ActiveVirtualCamera!.GetComponent<LeadCamera>()!.ThreatCount);
            var view = brain.Output;
            float aspect = engine.Screen.Aspect;
            float tanV = MathF.Tan(camera.FieldOfViewFor(aspect) * MathF.PI / 360f);
            var lens = new Vector2(tanV * aspect, tanV);
            framesChecked++;

            Assert.True(OnScreen(view, lens, runner.Transform.Position, out var at), $"{scene}: the runner is out of the picture");
            float fromTop = 0.5f - 0.5f * at.Y;
            Assert.InRange(fromTop, 2f / 3f, 1f);

            var spline = walker.Spline!;
            float along = spline.DistanceAt(walker.NormalizedPosition);
            foreach (var guard in guards)
            {
                var cone = guard.Fov!.GetComponent<FieldOfView>()!;
                if (!cone.GameObject.ActiveInHierarchy || !CoversStretch(cone, spline, along, runner.Speed * Ahead)) continue;
                guardsChecked++;
                Assert.True(OnScreen(view, lens, guard.Transform.Position, out var g),
                    $"{scene} variant {variant}: guard at {guard.Transform.Position} covers the path ahead of {runner.Transform.Position} but shows at {g} (camera {brain.ActiveVirtualCamera!.GetComponent<LeadCamera>()!.Distance} m back, {brain.ActiveVirtualCamera!.GetComponent<LeadCamera>()!.ThreatCount} threats)");
            }

            // A guard out of the picture whose cone reaches well into it has a sign on its side of the screen.
            var lead = brain.ActiveVirtualCamera!.GetComponent<LeadCamera>()!;
            foreach (var guard in guards)
            {
                var cone = guard.Fov!.GetComponent<FieldOfView>()!;
                if (!cone.GameObject.ActiveInHierarchy) continue;
                if (OnScreen(view, lens, guard.Transform.Position, out _)) continue;
                var reach = cone.Transform.Position + cone.Transform.Forward * (cone.viewRadius * 0.7f);
                if (!OnScreen(view, lens, reach, out var inside) || MathF.Abs(inside.X) > 0.8f || MathF.Abs(inside.Y) > 0.8f) continue;
                var side = Direction(view, lens, guard.Transform.Position);
                Assert.Contains(lead.Markers, m => m.GameObject.ActiveSelf && PointsTowards(m, side));
                markersChecked++;
            }

            if (last is { } before)
            {
                // A cut or a snap changes the view's speed in one frame, as does a camera that starts
                // and stops dead with the runner; an eased view speeds up and slows down over many.
                var step = view.Position - before.Position;
                if (lastStep is { } previous)
                    Assert.True(Vector3.Distance(step, previous) < 0.1f, $"{scene}: the view's speed changed by {Vector3.Distance(step, previous) / LevelWorld.FrameTime} m/s in a frame");
                lastStep = step;
                float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before.Rotation, view.Rotation)), 0f, 1f)) * 180f / MathF.PI;
                Assert.True(turn < 3f, $"{scene}: the view turned {turn} degrees in a frame");
            }
            last = view;
        }

        Assert.Equal(1, pilot.LevelsWon);
        Assert.True(framesChecked > 100, $"{scene}: only {framesChecked} frames of play");
        Assert.True(threatsFramed > 0, $"{scene}: the camera never framed a guard ({guardsChecked} sightings checked)");
    }

    /// <summary>Whether the cone as it points now reaches any point of the path within the stretch ahead.</summary>
    private static bool CoversStretch(FieldOfView cone, Spline spline, float along, float stretch)
    {
        var origin = cone.Transform.Position;
        var forward = cone.Transform.Forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        for (float s = 0f; s <= stretch; s += SampleStep)
        {
            var to = spline.GetPosition(spline.NormalizedPositionAt(along + s)) - origin;
            to.Y = 0f;
            float dist = to.Length();
            if (dist > cone.viewRadius || dist < 1e-3f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to / dist), -1f, 1f)) * 180f / MathF.PI;
            if (angle < cone.viewAngle / 2f) return true;
        }
        return false;
    }

    /// <summary>Where a point lies seen from the middle of the screen, in screen axes (+Y up), wherever it is.</summary>
    private static Vector2 Direction(CameraState view, Vector2 lens, Vector3 point)
    {
        var local = Vector3.Transform(point - view.Position, Quaternion.Inverse(view.Rotation));
        float depth = MathF.Max(MathF.Abs(local.Z), 1e-3f);
        return new Vector2(local.X / (depth * lens.X), local.Y / (depth * lens.Y));
    }

    /// <summary>Whether a sign sits at the screen's edge on the side the direction points to.</summary>
    private static bool PointsTowards(Fusewick.Platform.UI.UiRect marker, Vector2 direction)
    {
        var at = new Vector2(marker.AnchorMin.X * 2f - 1f, 1f - marker.AnchorMin.Y * 2f);
        bool onEdge = MathF.Abs(at.X) > 0.99f || MathF.Abs(at.Y) > 0.99f;
        return onEdge && Vector2.Dot(Vector2.Normalize(at), Vector2.Normalize(direction)) > 0.9f;
    }

    /// <summary>Projects a point through the view; true when it lies in front of the camera and inside the screen.</summary>
    private static bool OnScreen(CameraState view, Vector2 lens, Vector3 point, out Vector2 at)
    {
        var local = Vector3.Transform(point - view.Position, Quaternion.Inverse(view.Rotation));
        float depth = -local.Z;
        at = depth > 0f ? new Vector2(local.X / (depth * lens.X), local.Y / (depth * lens.Y)) : new Vector2(float.NaN);
        return depth > 0f && MathF.Abs(at.X) <= 1f && MathF.Abs(at.Y) <= 1f;
    }
}
