using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    /// <summary>Colour and size now, after the over-lifetime changes.</summary>
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}
