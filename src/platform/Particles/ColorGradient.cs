using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>Colours over a particle's life, blended linearly between keys ordered by time; held before the first and after the last.</summary>
public sealed class ColorGradient
{
    [Authored("keys")] public List<GradientKey> Keys = new();

    public ColorGradient() { }

    public ColorGradient(params GradientKey[] keys) => Keys.AddRange(keys);

    public Color Evaluate(float t)
    {
        var keys = Keys;
        int count = keys.Count;
        if (count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < count; i++)
        {
            var right = keys[i];
            if (t > right.Time) continue;
            var left = keys[i - 1];
            float width = right.Time - left.Time;
            return width > 0f ? Color.Lerp(left.Color, right.Color, (t - left.Time) / width) : right.Color;
        }
        return keys[count - 1].Color;
    }
}
