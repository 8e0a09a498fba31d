namespace Fusewick.Platform.Particles;

/// <summary>How particles are laid over the scene.</summary>
public enum ParticleBlend
{
    /// <summary>Covers what is behind by the particle's alpha (dust, smoke, powder).</summary>
    Alpha,
    /// <summary>Adds light to what is behind (fire, sparks).</summary>
    Additive,
}
