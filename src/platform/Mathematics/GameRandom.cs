using System.Numerics;

namespace Fusewick.Platform.Mathematics;

/// <summary>
/// Deterministic xoshiro128** generator: the same seed gives the same sequence on every
/// machine and runtime, which levels and replays rely on. Not for anything secret.
/// </summary>
public sealed class GameRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public GameRandom(int seed)
    {
        Reseed(seed);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>Restarts the sequence as if newly constructed with <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        // SplitMix64 spreads the seed so neighbouring seeds do not start out correlated.
        ulong x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix64(ref x);
        _s1 = (uint)SplitMix64(ref x);
        _s2 = (uint)SplitMix64(ref x);
        _s3 = (uint)SplitMix64(ref x);

        // All-zero state would emit zeros forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 0x9E3779B9u;
        }
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
        uint t = _s1 << 9;

        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);

        return result;
    }

    /// <summary>Uniform between <paramref name="min"/> (inclusive) and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform in [min, maxExclusive); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        uint span = (uint)((long)maxExclusive - min);

        // Lemire's multiply-and-reject: unbiased without a division on the common path.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>Uniform over the disc of radius 1.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Value * MathF.Tau;
        float radius = MathF.Sqrt(Value);
        (float sin, float cos) = MathF.SinCos(angle);
        return new Vector2(cos * radius, sin * radius);
    }

    /// <summary>Uniform over the sphere surface, length 1.</summary>
    public Vector3 OnUnitSphere()
    {
        // Equal-height slices of a sphere have equal area, so a uniform z gives a uniform point.
        float z = (Value * 2f) - 1f;
        float angle = Value * MathF.Tau;
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        (float sin, float cos) = MathF.SinCos(angle);
        return new Vector3(cos * ring, sin * ring, z);
    }

    /// <summary>Uniform over the ball of radius 1.</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    private static ulong SplitMix64(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15ul;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
