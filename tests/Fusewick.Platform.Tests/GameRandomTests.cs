/*
 * Tests GameRandom for repeatable sequences, correct ranges, even spread and freedom from
 * allocation. The spread tests draw 100,000 samples from a fixed seed and compare counts or
 * averages with what a uniform source gives, within a tolerance. Because the seeds are fixed, a
 * result repeats from run to run; changing the generator's algorithm may move a count across a
 * limit.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Tests;

[Collection(AllocationCollection.Name)]
public sealed class GameRandomTests
{
    private const int Samples = 100_000;

    /// <summary>
    /// Mixes four kinds of draw so that a comparison of sequences covers them all. The count must
    /// be a multiple of 4, since each round writes four values and would otherwise run past the
    /// array.
    /// </summary>
    private static float[] Draw(GameRandom random, int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i += 4)
        {
            values[i] = random.Value;
            values[i + 1] = random.Range(-5f, 5f);
            values[i + 2] = random.Range(0, 1000);
            values[i + 3] = random.InsideUnitSphere().X;
        }

        return values;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_gives_the_same_sequence_and_Reseed_restarts_it(int seed)
    {
        var a = new GameRandom(seed);
        var b = new GameRandom(seed);
        float[] first = Draw(a, 400);

        Assert.Equal(first, Draw(b, 400));
        Assert.NotEqual(first, Draw(a, 400));

        a.Reseed(seed);
        Assert.Equal(first, Draw(a, 400));
        // For int.MaxValue the sum wraps to int.MinValue in C#'s default unchecked arithmetic,
        // which is still a different seed.
        Assert.NotEqual(first, Draw(new GameRandom(seed + 1), 400));
    }

    [Fact]
    public void Value_stays_in_range_and_is_evenly_spread()
    {
        var random = new GameRandom(42);
        var buckets = new int[10];
        double sum = 0;
        for (int i = 0; i < Samples; i++)
        {
            float v = random.Value;
            // The upper limit is the largest float below 1. A value of exactly 1 would also give
            // bucket 10, outside the array.
            Assert.InRange(v, 0f, 0.99999994f);
            buckets[(int)(v * 10)]++;
            sum += v;
        }

        Assert.InRange(sum / Samples, 0.49, 0.51);
        Assert.All(buckets, count => Assert.InRange(count, Samples / 10 * 0.95, Samples / 10 * 1.05));
    }

    [Theory]
    [InlineData(-3, 4)]
    [InlineData(10, 11)]
    [InlineData(0, 6)]
    public void Int_range_covers_every_value_evenly_and_never_reaches_the_maximum(int min, int maxExclusive)
    {
        var random = new GameRandom(7);
        var counts = new int[maxExclusive - min];
        for (int i = 0; i < Samples; i++)
        {
            // Shifts the range to start at index 0: for -3 to 4 the value -3 counts in slot 0 and
            // 3 in slot 6. Drawing the excluded 4 would give index 7 and throw.
            counts[random.Range(min, maxExclusive) - min]++;
        }

        double expected = (double)Samples / counts.Length;
        Assert.All(counts, count => Assert.InRange(count, expected * 0.95, expected * 1.05));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_returns_min_when_empty(int min, int maxExclusive)
    {
        Assert.Equal(min, new GameRandom(3).Range(min, maxExclusive));
    }

    [Fact]
    public void Int_range_handles_the_full_int_span()
    {
        var random = new GameRandom(11);
        bool sawNegative = false;
        bool sawPositive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 4,294,967,295, too large for an int, where the
            // subtraction would wrap to -1.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            sawNegative |= v < 0;
            sawPositive |= v > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void Float_range_stays_between_its_ends()
    {
        var random = new GameRandom(5);
        float low = float.MaxValue;
        float high = float.MinValue;
        for (int i = 0; i < Samples; i++)
        {
            float v = random.Range(2f, 3f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        // With 100,000 draws the extremes should lie about 0.00001 from the ends, so 0.001 leaves
        // ample room. The top end itself is allowed, unlike in the int version.
        Assert.InRange(low, 2f, 2.001f);
        Assert.InRange(high, 2.999f, 3f);
    }

    [Fact]
    public void Sphere_and_circle_points_are_uniform_over_their_shapes()
    {
        var random = new GameRandom(99);
        Vector3 surfaceSum = Vector3.Zero;
        int innerBall = 0;
        int innerDisc = 0;
        for (int i = 0; i < Samples; i++)
        {
            Vector3 onSurface = random.OnUnitSphere();
            Assert.Equal(1f, onSurface.Length(), 4);
            surfaceSum += onSurface;

            Vector3 inBall = random.InsideUnitSphere();
            Assert.InRange(inBall.Length(), 0f, 1.00001f);
            innerBall += inBall.Length() < 0.5f ? 1 : 0;

            Vector2 inDisc = random.InsideUnitCircle();
            Assert.InRange(inDisc.Length(), 0f, 1.00001f);
            innerDisc += inDisc.Length() < 0.5f ? 1 : 0;
        }

        // Uniform by area/volume: half the radius holds 1/8 of a ball and 1/4 of a disc.
        Assert.InRange((surfaceSum / Samples).Length(), 0f, 0.01f);
        // One eighth is 0.125, so 12,000 to 13,000 of the samples may fall in the inner ball.
        Assert.InRange(innerBall / (double)Samples, 0.12, 0.13);
        Assert.InRange(innerDisc / (double)Samples, 0.245, 0.255);
    }

    [Fact]
    public void Draws_do_not_allocate()
    {
        var random = new GameRandom(1);
        // Calls these methods once before measuring, so that one-time setup on first use is not
        // counted. The sum is checked at the end, which keeps the draws in use.
        float sink = random.Value + random.Range(0, 5) + random.InsideUnitSphere().X + random.OnUnitSphere().Y + random.InsideUnitCircle().X;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sink += random.Value + random.Range(0f, 2f) + random.Range(-9, 9);
            sink += random.InsideUnitSphere().X + random.OnUnitSphere().Y + random.InsideUnitCircle().X;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }
}
