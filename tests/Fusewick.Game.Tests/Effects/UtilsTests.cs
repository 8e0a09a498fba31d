/*
 * Calls two helper classes directly: one picks distinct random indices from an array, the other
 * builds a ray from one point towards another. The helpers are static, so a simulation is started
 * just for the refused counts, where the test has to read the logged message as well as the empty
 * result.
 */
using System.Numerics;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class UtilsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(64)]
    public void GetRandomWithEveryIndexReturnsEachOnce(int length)
    {
        var picked = RandomUtils.GetRandom(new string[length], 0, length, length);

        // Sorting first leaves the pick order free, while a repeat or a gap still fails: 7 of 7
        // must sort to 0 to 6.
        Assert.Equal(Enumerable.Range(0, length), picked.Order());
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(10, 3)]
    [InlineData(3, 2)]
    public void GetRandomPicksDifferentIndicesInsideTheArray(int length, int count)
    {
        // The pick is random, so a single draw could hide a repeat; fifty draws of 2 from 3 hardly
        // can.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var picked = RandomUtils.GetRandom(new int[length], 0, 0, count);
            Assert.Equal(count, picked.Length);
            Assert.Equal(count, picked.Distinct().Count());
            Assert.All(picked, i => Assert.InRange(i, 0, length - 1));
        }
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    [InlineData(5, -1)]
    public void GetRandomRefusesACountTheArrayCannotGive(int length, int count)
    {
        using var sim = EffectsWorld.Start();

        var picked = RandomUtils.GetRandom(new float[length], 0, length, count);

        Assert.Empty(picked);
        Assert.True(sim.Log.Contains($"[RandomUtils.GetRandom] Can't pick {count} different indices from {length} elements"));
    }

    [Theory]
    [InlineData(0, 0, 0, 3, 4, 0, 0.6f, 0.8f, 0)]
    [InlineData(1, 2, 3, 1, 2, -7, 0, 0, -1)]
    [InlineData(5, 5, 5, 5, 5, 5, 0, 0, 0)]
    public void MakeRayPointsFromOnePointTowardsTheOther(float fx, float fy, float fz, float tx, float ty, float tz, float dx, float dy, float dz)
    {
        // From the origin to (3, 4, 0) is 5 long, so the direction is (0.6, 0.8, 0); two equal
        // points must give a zero direction, not NaN.
        var ray = TrigUtils.MakeRay(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz));

        Assert.Equal(new Vector3(fx, fy, fz), ray.Origin);
        Assert.Equal(new Vector3(dx, dy, dz), ray.Direction, new VectorComparer(1e-6f));
    }
}
