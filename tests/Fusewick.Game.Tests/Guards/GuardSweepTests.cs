/*
 * Checks how time becomes a guard's yaw: each frame advances the phase by frame time over
 * duration, the curve turns the phase into a fraction of the maximum angle, and that offset is
 * applied to the initial rotation. The long quarter-second frame keeps the expected phases exact
 * enough to work out by hand.
 */
using System.Numerics;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>The guard's sweep: a curve of yaw offsets from the rotation it was created with.</summary>
public class GuardSweepTests
{
    private const float Frame = 0.25f;
    /// <summary>
    /// Rises from 0 to 1 with slope 1 throughout, so the curve's value equals the phase.
    /// </summary>
    private const string Linear = "[[0, 0, 1, 1], [1, 1, 1, 1]]";

    [Theory]
    [InlineData(1, 40f)]
    [InlineData(2, 50f)]
    [InlineData(3, 60f)]
    [InlineData(4, 30f)] // the phase reached 1 and wrapped to 0
    [InlineData(5, 40f)]
    public void TheSweepFollowsTheCurveFromTheRotationCapturedOnCreation(int frames, float yaw)
    {
        using var sim = GuardWorld.Start(Frame);
        sim.LoadText(GuardWorld.Scene(false, GuardWorld.Guard("guard", new Vector3(3, 0, 2), yaw: 30f, maxAngle: 40f, duration: 1f, curve: Linear)));
        var guard = sim.Guard("guard");
        sim.Step(frames);
        // Three frames give a phase of 0.75, so 30 + 0.75 * 40 = 60 degrees.
        Assert.Equal(yaw, GuardWorld.Yaw(guard.Transform), 3);
        Assert.Equal(new Vector3(3, 0, 2), guard.Transform.Position);
        // The cone rides along.
        Assert.Equal(yaw, sim.Cone("guard").Heading, 3);
    }

    [Theory]
    [InlineData(1f, 4, 0f)]
    [InlineData(1f, 5, 0.25f)]
    [InlineData(0.1f, 1, 1.5f)] // a cycle shorter than a frame: one subtraction leaves the phase above 1
    [InlineData(0.1f, 2, 3f)]
    public void ThePhaseWrapsBySubtractingOneOncePerFrame(float duration, int frames, float phase)
    {
        using var sim = GuardWorld.Start(Frame);
        sim.LoadText(GuardWorld.Scene(false, GuardWorld.Guard("guard", Vector3.Zero, maxAngle: 40f, duration: duration, curve: Linear)));
        var guard = sim.Guard("guard");
        sim.Step(frames);
        // With a duration of 0.1 each frame adds 2.5 and takes off one: 0 becomes 1.5, then 3.
        Assert.Equal(phase, guard.Phase, 4);
    }

    [Fact]
    public void TheSweepTurnsAboutTheGuardsOwnInitialUpAxis()
    {
        using var sim = GuardWorld.Start(Frame);
        sim.LoadText(GuardWorld.Scene(false, GuardWorld.Guard("guard", Vector3.Zero, rotation: new Vector3(20, 10, 35),
            maxAngle: 40f, duration: 1f, curve: Linear)));
        var guard = sim.Guard("guard");
        var initial = guard.Transform.Rotation;
        sim.Step(); // phase 0.25: 10 degrees

        // The offset stands on the right of the product, so it turns about the guard's own tilted
        // up axis and not the world's.
        var expected = initial * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f);
        var actual = guard.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, initial), guard.Transform.Up) < 1e-4f, "the guard's up axis moved");
    }
}
