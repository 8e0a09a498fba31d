/*
 * Checks how position, rotation and scale combine down a chain of parents, how a transform's
 * version tells a reader that something above it moved, and that Euler angles survive the way to a
 * quaternion and back. The transform tests start a simulation before making objects, since new
 * objects join its active scene. Places and directions are compared through Near, which allows for
 * rounding in the rotations.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves of a three-deep chain in various orders, with a reader of the grandchild's version now
    /// and then: each read after a change anywhere above must see a new version and the right place,
    /// and a read with no change between sees the same version.
    /// </summary>
    [Theory]
    [InlineData("root,read,root,read,mid,read")]
    [InlineData("root,mid,leaf,read,root,read")]
    [InlineData("mid,root,read,same,read,leaf,mid,read")]
    [InlineData("read,same,read,root,root,root,read")]
    [InlineData("root,readmid,root,read,mid,readmid,root,read")]
    public void AVersionReadChangesAfterAnyMoveAboveAndOnlyThen(string steps)
    {
        using var sim = TestWorld.Start();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, worldPositionStays: false);
        leaf.SetParent(mid, worldPositionStays: false);
        // Set off from the pivot, so that turning mid moves the leaf; at offset zero a missed
        // rotation would not show in its position.
        leaf.LocalPosition = new Vector3(0, 0, -1);
        // The first read is the baseline, so a script that opens with "read" must find the version
        // unchanged.
        int lastRead = leaf.Version;
        bool moved = false;
        float x = 0;
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                // The counter x is shared and rises with every move, so each one sets a value not
                // used before and is a real change.
                case "root": root.LocalPosition = new Vector3(++x, 0, 0); moved = true; break;
                case "mid": mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ++x * 0.1f); moved = true; break;
                // Scaling the leaf leaves its own position where it is, but its version must still
                // change.
                case "leaf": leaf.LocalScale = new Vector3(1 + ++x, 1, 1); moved = true; break;
                // Assigning the value already held must not count as a move, so moved stays as it
                // was.
                case "same": root.LocalPosition = root.LocalPosition; mid.LocalRotation = mid.LocalRotation; break;
                // Brings mid up to date without reading the leaf. The leaf must still notice the
                // earlier change, even though mid has already been read.
                case "readmid": _ = mid.Version; break;
                case "read":
                    int version = leaf.Version;
                    Assert.Equal(moved, version != lastRead);
                    // Worked out apart from the transform code: root only shifts, mid only turns,
                    // and the leaf's scale does not touch its own position. With mid as the first
                    // move, x is 1 and the turn 0.1 radians, which puts the leaf near (-0.1, 0,
                    // -0.995).
                    var expected = Vector3.Transform(new Vector3(0, 0, -1), mid.LocalRotation) + root.LocalPosition;
                    Near(expected, leaf.Position);
                    lastRead = version;
                    moved = false;
                    break;
            }
        }
    }

    [Fact]
    public void ChildPointsAndDirectionsConvertBetweenLocalAndWorld()
    {
        using var sim = TestWorld.Start();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, -1);

        // Yaw 90 turns -Z (forward) to -X; scale 2 doubles the offset.
        Near(new Vector3(8, 0, 0), child.Position);
        Near(new Vector3(-1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, -1), parent.InverseTransformPoint(child.Position));
        Near(new Vector3(0, 0, -1), child.InverseTransformDirection(child.Forward));

        child.Position = new Vector3(10, 4, 0);
        // The child is 4 above its parent in the world, and the parent's scale of 2 makes that 2
        // locally. The yaw leaves the height alone.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        using var sim = TestWorld.Start();
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(0, 5, 0);
        a.LocalEulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(3, 0, 3);
        // Without the second argument the world pose is kept, so the local values must be
        // recomputed against the moved and turned parent.
        b.SetParent(a);
        Near(new Vector3(3, 0, 3), b.Position);
        Assert.Same(a, b.Parent);
        // As a child, b no longer counts among the scene's roots; detached, it counts again.
        Assert.Equal(1, sim.Engine.Scenes.ActiveScene.RootCount);
        b.SetParent(null);
        Near(new Vector3(3, 0, 3), b.Position);
        Assert.Equal(2, sim.Engine.Scenes.ActiveScene.RootCount);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Theory]
    [InlineData(0, 0, 0, -10)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(-3, 4, 2, 5)]
    [InlineData(0, -7, 0, 0)]
    public void LookAtPointsTheForwardAtTheTarget(float x, float y, float z, float fromZ)
    {
        using var sim = TestWorld.Start();
        var t = new GameObject("eye").Transform;
        // A fromZ of 0 stands for 1. In the last case this sets the eye one unit off the target's
        // axis, so it looks steeply down but not straight down, where "level" would have no clear
        // meaning.
        t.Position = new Vector3(0, 0, fromZ == 0 ? 1 : fromZ);
        var target = new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.True(t.Right.Y is > -1e-4f and < 1e-4f, "right stays level");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(80, 10, 350)]
    // Straight up or down: heading and roll share one axis.
    [InlineData(90, 180, 180)]
    [InlineData(-90, 30, 60)]
    [InlineData(90, 0, 0)]
    [InlineData(89.9999f, 45, 20)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Rotations are compared, not angles, since several angle triples can give one rotation. A
        // quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }
}
