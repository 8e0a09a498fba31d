namespace Fusewick.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshHolder"/> mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshHolder? _holder;

    public MeshHolder? Holder => _holder is { IsDestroyed: false } ? _holder : _holder = GetComponent<MeshHolder>();

    public override Bounds LocalBounds => Holder?.SharedMesh?.Bounds ?? default;
}
