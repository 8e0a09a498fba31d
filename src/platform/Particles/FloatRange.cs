using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>A value picked uniformly between two bounds for each new particle; without a max it is the constant min.</summary>
public struct FloatRange
{
    [Authored("min")] public float Min;
    [Authored("max")] public float? Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float constant)
    {
        Min = constant;
        Max = null;
    }

    public readonly float Pick(GameRandom random) => Max is { } max && max != Min ? random.Range(Min, max) : Min;
}
