using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>A colour picked between two colours for each new particle; without a max it is the constant min.</summary>
public struct ColorRange
{
    [Authored("min")] public Color Min;
    [Authored("max")] public Color? Max;

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public ColorRange(Color constant)
    {
        Min = constant;
        Max = null;
    }

    public readonly Color Pick(GameRandom random) => Max is { } max && max != Min ? Color.Lerp(Min, max, random.Value) : Min;
}
