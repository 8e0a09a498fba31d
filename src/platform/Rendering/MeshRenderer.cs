using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>Draws the object's mesh, lit, in one colour.</summary>
public sealed class MeshRenderer : Behaviour
{
    [Authored("color")] private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }
}
