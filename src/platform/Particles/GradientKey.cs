using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>A colour at a point (0 to 1) of a particle's life.</summary>
public struct GradientKey
{
    [Authored("time")] public float Time;
    [Authored("color")] public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
