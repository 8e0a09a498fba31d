using System.Numerics;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Guards;

/// <summary>What a cone sees: inside its radius, strictly inside its angle, with a clear line to the target's origin.</summary>
public class ConeDetectionTests
{
    // The guard stands at the origin looking down -Z; its cone is half a metre up.
    private static readonly Vector3 Eye = new(0, 0.5f, 0);

    public static TheoryData<string, float, float, bool> Directions() => new()
    {
        // what, heading off the forward axis (right), pitch up, seen with a 90 degree cone
        { "ahead", 0f, 0f, true },
        { "just inside on the right", 44.9f, 0f, true },
        { "just inside on the left", -44.9f, 0f, true },
        { "outside", 46f, 0f, false },
        { "behind", 180f, 0f, false },
        { "just inside above", 0f, 44.9f, true },
        { "too far above", 0f, 46f, false },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void ATargetIsSeenOnlyStrictlyInsideHalfTheOpeningAngle(string what, float heading, float pitch, bool seen)
    {
        _ = what;
        float h = heading * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(h) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(h) * MathF.Cos(p));
        Assert.Equal(seen, SeesTargetAt(Eye + dir * 4f));
    }

    [Theory]
    [InlineData(3f, 0f, -3f)]  // on the right edge
    [InlineData(-3f, 0f, -3f)] // on the left edge
    [InlineData(0f, 3f, -3f)]  // on the upper edge
    public void ATargetExactlyAtHalfTheAngleIsNotSeen(float x, float y, float z)
        => Assert.False(SeesTargetAt(Eye + new Vector3(x, y, z)));

    [Fact]
    public void ATargetBeyondTheRadiusIsNotSeen()
    {
        Assert.True(SeesTargetAt(Eye + new Vector3(0, 0, -7.5f)));
        Assert.False(SeesTargetAt(Eye + new Vector3(0, 0, -9f)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATargetWhoseOriginIsBehindAWallIsNotSeenEvenWithItsSidesInTheOpen(bool wall, bool seen)
    {
        using var sim = GuardWorld.Start();
        var objects = new List<string>
        {
            GuardWorld.Guard("guard", Vector3.Zero),
            // Three metres wide, so most of it sticks out past the narrow wall.
            GuardWorld.Target("target", new Vector3(0, 0.5f, -6), new Vector3(3, 1, 0.5f)),
        };
        if (wall) objects.Add(GuardWorld.Wall("wall", new Vector3(0, 0.5f, -3), new Vector3(0.6f, 1.5f, 0.3f)));
        sim.LoadText(GuardWorld.Scene(false, [.. objects]));
        sim.Step();
        var cone = sim.Cone("guard");
        cone.FindVisibleTargets();
        Assert.Equal(seen, cone.visibleTargets.Contains(sim.Require("target").Transform));
    }

    [Fact]
    public void EveryTargetThatPassesIsListedInTheOrderFound()
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(false,
            GuardWorld.Guard("guard", Vector3.Zero),
            GuardWorld.Target("near", Eye + new Vector3(1, 0, -3), new Vector3(0.3f)),
            GuardWorld.Target("hidden", Eye + new Vector3(-1, 0, -6), new Vector3(0.3f)),
            GuardWorld.Target("far", Eye + new Vector3(1.5f, 0, -7), new Vector3(0.3f)),
            GuardWorld.Wall("wall", Eye + new Vector3(-0.85f, 0, -5), new Vector3(0.5f, 1, 0.2f))));
        sim.Step();
        var cone = sim.Cone("guard");
        cone.FindVisibleTargets();
        cone.FindVisibleTargets(); // a second pass starts from an empty list
        Assert.Equal(["near", "far"], cone.visibleTargets.Select(t => t.GameObject.Name));
    }

    private static bool SeesTargetAt(Vector3 position)
    {
        using var sim = GuardWorld.Start();
        sim.LoadText(GuardWorld.Scene(false,
            GuardWorld.Guard("guard", Vector3.Zero),
            GuardWorld.Target("target", position, new Vector3(0.2f))));
        sim.Step();
        var cone = sim.Cone("guard");
        cone.FindVisibleTargets();
        return cone.visibleTargets.Contains(sim.Require("target").Transform);
    }
}
