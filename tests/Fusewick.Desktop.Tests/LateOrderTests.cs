using Fusewick.Desktop.Rendering;

namespace Fusewick.Desktop.Tests;

public class LateOrderTests
{
    private const int Floats = InstancedBatches.InstanceFloats;

    [Theory]
    // The tops of the wide flat copies in the order they are queued.
    [InlineData(new[] { 0f, 0.02f, 0.02f, -0.03f })]       // the ground, two patches on it, the land round it
    [InlineData(new[] { -0.03f, 0f, 0.02f })]              // lowest first
    [InlineData(new[] { 0.5f, 0.4f, 0.3f, 0.2f })]         // already highest first
    [InlineData(new[] { 1f, 1f, 1f })]                     // all level
    [InlineData(new[] { 3f, -1f, 2f, -1f, 3f, 0f, 2.5f })]
    public void LateCopiesAreKeptHighestFirstEachWithItsOwnData(float[] tops)
    {
        var data = new float[Floats * (tops.Length + 1)];
        var kept = new float[tops.Length + 1];
        for (int i = 0; i < tops.Length; i++)
        {
            int at = InstancedBatches.MakeRoomByTop(data, kept, i, tops[i]);
            // Each copy's block is marked with the order it came in, all through.
            for (int f = 0; f < Floats; f++) data[at * Floats + f] = i * 100 + f;
        }

        var expected = Enumerable.Range(0, tops.Length).OrderByDescending(i => tops[i]).ToArray(); // stable: equal tops keep their order
        for (int place = 0; place < tops.Length; place++)
        {
            int copy = expected[place];
            Assert.Equal(tops[copy], kept[place]);
            for (int f = 0; f < Floats; f++) Assert.Equal(copy * 100 + f, data[place * Floats + f]);
        }
    }
}
