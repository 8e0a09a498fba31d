using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>Says which mesh an object shows; a renderer on the same object draws it.</summary>
public sealed class MeshHolder : Component
{
    [Authored("shape")] private PrimitiveShape _shape = PrimitiveShape.Cube;

    public PrimitiveShape Shape { get => _shape; set => _shape = value; }
}
