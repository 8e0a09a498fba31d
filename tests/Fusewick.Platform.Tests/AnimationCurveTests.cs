using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Tests;

[Collection(AllocationCollection.Name)]
public sealed class AnimationCurveTests
{
    private const int Precision = 5;

    // A zigzag whose tangents match each segment's own slope, so every segment is a
    // straight line with a different slope and picking the wrong segment shows.
    private static readonly (float Time, float Value)[] Zigzag =
    [
        (-1f, 0f), (0.5f, 3f), (1f, -2f), (2.5f, 4f), (3f, 4f), (7f, -4f), (7.25f, 1f),
    ];

    private static AnimationCurve BuildZigzag()
    {
        var keys = new Keyframe[Zigzag.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? Slope(i - 1) : 0f;
            float outSlope = i < keys.Length - 1 ? Slope(i) : 0f;
            keys[i] = new Keyframe(Zigzag[i].Time, Zigzag[i].Value, inSlope, outSlope);
        }

        // Shuffled on purpose: construction must sort.
        return new AnimationCurve(keys.Reverse().ToArray());
    }

    private static float Slope(int segment) =>
        (Zigzag[segment + 1].Value - Zigzag[segment].Value) / (Zigzag[segment + 1].Time - Zigzag[segment].Time);

    [Fact]
    public void Every_point_of_a_many_key_curve_comes_from_its_own_segment()
    {
        AnimationCurve curve = BuildZigzag();

        Assert.Equal(Zigzag.Select(z => z.Time), curve.Keys.Select(k => k.Time));
        for (int segment = 0; segment < Zigzag.Length - 1; segment++)
        {
            (float t0, float v0) = Zigzag[segment];
            (float t1, float v1) = Zigzag[segment + 1];
            Assert.Equal(v0, curve.Evaluate(t0), Precision);
            foreach (float fraction in new[] { 0.1f, 0.5f, 0.9f })
            {
                float time = t0 + ((t1 - t0) * fraction);
                Assert.Equal(v0 + ((v1 - v0) * fraction), curve.Evaluate(time), 4);
            }
        }

        Assert.Equal(Zigzag[^1].Value, curve.Evaluate(Zigzag[^1].Time), Precision);
    }

    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(-1.0001f, 0f)]
    [InlineData(7.2501f, 1f)]
    [InlineData(1e9f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Outside_the_keys_the_end_values_hold(float time, float expected)
    {
        Assert.Equal(expected, BuildZigzag().Evaluate(time), Precision);
    }

    [Theory]
    // Midpoint of a Hermite segment is (v0+v1)/2 + width*(m0-m1)/8.
    [InlineData(2f, 0f, 1.0f)]
    [InlineData(0f, 2f, 0.0f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(-4f, 4f, -1.5f)]
    public void Hermite_midpoint_uses_the_left_out_and_right_in_tangents(float leftOut, float rightIn, float expected)
    {
        // The unused tangents are wild so using the wrong side cannot go unnoticed.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, InTangent: 1000f, OutTangent: leftOut),
            new Keyframe(2f, 1f, InTangent: rightIn, OutTangent: -1000f));

        Assert.Equal(expected, curve.Evaluate(1f), Precision);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 10f)]
    [InlineData(-2f, 5f, 6f, -3f)]
    public void Linear_is_a_straight_line_and_EaseInOut_is_flat_at_the_ends(float t0, float v0, float t1, float v1)
    {
        AnimationCurve linear = AnimationCurve.Linear(t0, v0, t1, v1);
        AnimationCurve ease = AnimationCurve.EaseInOut(t0, v0, t1, v1);
        float Lerp(float f) => v0 + ((v1 - v0) * f);
        float At(float f) => t0 + ((t1 - t0) * f);

        foreach (float f in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            Assert.Equal(Lerp(f), linear.Evaluate(At(f)), 4);
        }

        Assert.Equal((v0 + v1) / 2f, ease.Evaluate(At(0.5f)), 4);
        // Smoothstep at a quarter: 3/16 - 2/64.
        Assert.Equal(Lerp(0.15625f), ease.Evaluate(At(0.25f)), 4);
        Assert.Equal(Lerp(0.84375f), ease.Evaluate(At(0.75f)), 4);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Degenerate_curves_evaluate_to_zero_or_their_only_value(float time)
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(time));
        Assert.Equal(4.5f, new AnimationCurve(new Keyframe(0f, 4.5f, 9f, 9f)).Evaluate(time));
        Assert.Equal(-2f, AnimationCurve.Constant(-1f, 1f, -2f).Evaluate(time));
    }

    [Fact]
    public void Keys_sharing_a_time_make_a_step_and_AddKey_keeps_them_in_insertion_order()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 5f));
        curve.AddKey(1f, 0f);
        int index = curve.AddKey(1f, 5f);

        Assert.Equal(2, index);
        Assert.Equal([0f, 0f, 5f, 5f], curve.Keys.Select(k => k.Value));
        Assert.Equal(0f, curve.Evaluate(0.999f), 3);
        Assert.Equal(5f, curve.Evaluate(1f), Precision);
        Assert.Equal(5f, curve.Evaluate(1.5f), Precision);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_left_value_until_the_next_key()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 3f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Clone_is_independent_of_the_original()
    {
        AnimationCurve original = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        AnimationCurve copy = original.Clone();
        copy.AddKey(0.5f, 10f);

        Assert.Equal(2, original.Length);
        Assert.Equal(3, copy.Length);
        Assert.Equal(0.5f, original.Evaluate(0.5f), Precision);
        Assert.Equal(10f, copy.Evaluate(0.5f), Precision);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Keys_with_unusable_times_are_rejected(float time)
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(time, 1f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve().AddKey(time, 1f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        AnimationCurve curve = BuildZigzag();
        float sum = curve.Evaluate(0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            sum += curve.Evaluate((i * 0.001f) - 2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sum));
    }
}
