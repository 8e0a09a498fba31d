/*
 * Plays each selected level scene with an autoplay pilot until a BlastReach turns up, then judges
 * every guard by its distance from that blast. Guard positions are stored before play starts and
 * serve as the reference for who should be thrown. After the blast the scene runs one second, the
 * cone headings are stored, and two more seconds pass before they are compared. The blast's own
 * ThrowRadius divides the guards into thrown and turned.
 */
using System.Numerics;
using Fusewick.Game.Tests.Levels;
using Fusewick.Platform.Animation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Fire;

/// <summary>The level's blast reaches every guard: the near ones fly as ragdolls, the far ones turn to it, and no cone sweeps after it.</summary>
public class BlastOnGuardsTests
{
    /// <summary>
    /// Keeps the variants whose second value is 0 and hands on the first and third as scene and
    /// level.
    /// </summary>
    public static TheoryData<string, int> LevelScenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var row in LevelWorld.SceneVariants())
            if ((int)row[1] == 0) data.Add((string)row[0], (int)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void NearGuardsAreThrownAndFarOnesTurnToTheBlastWithTheirConesStill(string scene, int level)
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, scene, level);
        var guards = new List<EnemyController>();
        sim.Engine.FindObjectsByType(guards);
        var standing = guards.ToDictionary(g => g, g => g.Transform.Position);

        var pilot = new AutoplayPilot { LevelsToPlay = 1 };
        pilot.Attach(sim.Engine);
        BlastReach? blast = null;
        // The limit is 150 simulated seconds converted to frames, so a pilot that gets stuck fails
        // the null check below instead of looping forever.
        for (int i = 0; i < 150 / LevelWorld.FrameTime && blast is null; i++)
        {
            pilot.Think();
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step();
            blast = sim.Find<BlastReach>();
        }
        Assert.NotNull(blast);
        sim.Release();
        var centre = blast!.Transform.Position;
        // Long enough for the far guards to finish turning.
        sim.Step((int)(1f / LevelWorld.FrameTime));
        var headings = guards.ToDictionary(g => g, g => g.Fov!.GetComponent<FieldOfView>()!.Heading);
        sim.Step((int)(2f / LevelWorld.FrameTime));

        foreach (var guard in guards)
        {
            var cone = guard.Fov!.GetComponent<FieldOfView>()!;
            var gap = standing[guard] - centre;
            // Height is dropped so that the distance compared with ThrowRadius is measured along
            // the ground.
            gap.Y = 0f;
            Assert.True(guard.CaughtBlast, $"{scene}: the guard at {standing[guard]} missed the blast");
            Assert.False(guard.IsRotating);
            if (gap.Length() <= blast.ThrowRadius)
            {
                Assert.True(guard.IsThrown, $"{scene}: the guard {gap.Length()} m from the blast stayed up");
                Assert.False(cone.GameObject.ActiveInHierarchy);
                Assert.False(guard.GetComponent<Animator>()!.Enabled);
                Assert.NotEmpty(guard.Bodies);
                Assert.All(guard.Bodies, b => Assert.False(b.IsKinematic));
                // Knocked down and away: the torso lies lower than it stood and farther from the blast.
                var torso = guard.Bodies.First(b => b.GameObject.Name == "Torso").Transform.Position;
                var standingTorso = standing[guard] + new Vector3(0, -0.42f, 0);
                Assert.True(torso.Y < standingTorso.Y - 0.2f, $"{scene}: thrown guard's torso at {torso}, stood at {standingTorso}");
                var flown = torso - centre;
                flown.Y = 0f;
                Assert.True(flown.Length() > gap.Length() + 0.3f, $"{scene}: thrown guard not carried away from the blast");
            }
            else
            {
                Assert.False(guard.IsThrown);
                Assert.True(cone.GameObject.ActiveInHierarchy);
                // Facing the blast, within a few degrees.
                var look = centre - guard.Transform.Position;
                // Heading 0 looks down -Z, hence both minus signs: a blast at -X from the guard
                // gives Atan2(1, 0), which is 90 degrees.
                float toBlast = MathF.Atan2(-look.X, -look.Z) * 180f / MathF.PI;
                // Wraps the difference into -180 to 180, so headings either side of a full turn
                // compare as close. Heading 350 against -5 differs by 355, and (355 + 540) % 360 -
                // 180 gives -5.
                float off = ((cone.Heading - toBlast) % 360f + 540f) % 360f - 180f;
                Assert.InRange(off, -3f, 3f);
                Assert.True(cone.viewRadius < 6f, $"{scene}: the cone still reaches {cone.viewRadius} m");
                // And still: no sweep once it has turned.
                Assert.Equal(headings[guard], cone.Heading, 3);
                // A guard that was not thrown keeps kinematic bodies, so physics does not move
                // them.
                Assert.All(guard.Bodies, b => Assert.True(b.IsKinematic));
            }
        }
    }
}
