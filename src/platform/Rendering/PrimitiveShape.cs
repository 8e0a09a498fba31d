namespace Fusewick.Platform.Rendering;

/// <summary>Built-in shapes a mesh holder can show without a mesh made in code.</summary>
public enum PrimitiveShape
{
    None,
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
    Plane,
    Quad,
}
