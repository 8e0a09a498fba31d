using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>Holds the mesh an object shows; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshHolder : Component
{
    [Authored("shape")] private PrimitiveShape _shape = PrimitiveShape.Cube;
    private Mesh? _mesh;

    public PrimitiveShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _mesh = null;
        }
    }

    /// <summary>The mesh as drawn, possibly shared with other objects; do not edit it.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh ?? (_shape == PrimitiveShape.None ? null : Primitives.Shared(_shape));
        set => _mesh = value;
    }

    /// <summary>This object's own mesh, made on first use (a copy of the shape, or empty); safe to edit.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null || ReferenceEquals(_mesh, SharedPrimitive())) _mesh = SharedPrimitive()?.Clone() ?? new Mesh(GameObject.Name);
            return _mesh;
        }
        set => _mesh = value;
    }

    private Mesh? SharedPrimitive() => _shape == PrimitiveShape.None ? null : Primitives.Shared(_shape);
}
