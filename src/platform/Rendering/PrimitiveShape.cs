namespace Fusewick.Platform.Rendering;

/// <summary>Built-in shapes a mesh holder can show without an authored mesh.</summary>
public enum PrimitiveShape
{
    None,
    Cube,
    Sphere,
}
