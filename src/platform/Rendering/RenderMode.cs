namespace Fusewick.Platform.Rendering;

/// <summary>How a material is drawn.</summary>
public enum RenderMode
{
    /// <summary>Lit, written to depth, drawn first.</summary>
    Opaque,
    /// <summary>Lit, alpha-blended, drawn back to front after the opaque ones without writing depth.</summary>
    Transparent,
    /// <summary>Unlit colour, alpha-blended (glows, cones, decals).</summary>
    Unlit,
    /// <summary>Unlit, added to what is behind (fire, sparks).</summary>
    Additive,
}
