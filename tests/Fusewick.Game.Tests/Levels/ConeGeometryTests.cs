using System.Numerics;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

public class ConeGeometryTests
{
    // A cone at the origin looking down -Z (heading 0), reaching 5 units, opened 30 degrees each side.
    [Theory]
    [InlineData(0f, -3f, 0f)]                  // inside, straight ahead
    [InlineData(0f, -8f, 3f)]                  // straight ahead, past the reach
    [InlineData(-1f, -2f, 0f)]                 // inside, off to the side within the opening
    [InlineData(0f, 4f, 4f)]                   // behind: the apex is the nearest point
    [InlineData(-4f, 0f, 3.4641f)]             // beside, to the left: 4 sin 60 from the left edge
    [InlineData(4f, -4f, 1.5359f)]             // past the end of the right edge: the distance to its tip (2.5, -4.33)
    public void DistanceToTheSector(float x, float z, float expected)
    {
        float d = ConeGeometry.DistanceToSector(Vector3.Zero, 0f, 5f, 30f, new Vector3(x, 7f, z));
        Assert.Equal(expected, d, 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, 1f, 180f)]
    public void HeadingsTurnLeftFromForward(float x, float z, float heading)
    {
        Assert.Equal(0f, ConeGeometry.DeltaAngle(heading, ConeGeometry.HeadingTo(Vector3.Zero, new Vector3(x, 0f, z))), 3);
    }

    [Fact]
    public void ATurnedConeCoversWhatItFaces()
    {
        // Turned to look left (-X): a point to the left is inside, one ahead is not.
        Assert.Equal(0f, ConeGeometry.DistanceToSector(Vector3.Zero, 90f, 5f, 20f, new Vector3(-3f, 0f, 0f)));
        Assert.True(ConeGeometry.DistanceToSector(Vector3.Zero, 90f, 5f, 20f, new Vector3(0f, 0f, -3f)) > 1f);
    }
}
