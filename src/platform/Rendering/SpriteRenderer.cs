using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// A textured quad in the object's XY plane, facing +Z, unlit and blended; rotate the object by
/// [-90, 0, 0] to lay it flat on the ground (path markers, decals).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored("sprite")] private Texture? _sprite;
    [Authored("size")] private Vector2 _size = Vector2.One;

    public Texture? Sprite { get => _sprite; set => _sprite = value; }
    public Vector2 Size { get => _size; set => _size = value; }

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(_size.X, _size.Y, 0f));
}
