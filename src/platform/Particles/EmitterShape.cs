namespace Fusewick.Platform.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's own space.</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a ball of the radius, outwards.</summary>
    Sphere,
    /// <summary>From a disc of the radius, up the emitter's +Y, spreading by the angle.</summary>
    Cone,
}
