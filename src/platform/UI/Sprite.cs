using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.UI;

/// <summary>
/// A picture for images, authored as an asset (content/assets/NAME.json): either a PNG under
/// content/textures (<c>"texture": {"texture": "Name"}</c>) or a shape drawn by code
/// (<c>"shape": "Coin"</c>, at <c>"resolution"</c> pixels square).
/// </summary>
public sealed class Sprite : Asset
{
    public const int DefaultResolution = 256;

    [Authored("texture")] private Texture? _texture;
    [Authored("shape")] private SpriteShape _shape;
    [Authored("resolution")] private int _resolution = DefaultResolution;

    public Texture? Texture => _texture;
    public SpriteShape Shape => _shape;

    public static Sprite FromTexture(Texture texture) => new() { _texture = texture, Name = texture.Name };

    public static Sprite Generated(SpriteShape shape, int resolution = DefaultResolution)
    {
        var sprite = new Sprite { _shape = shape, _resolution = resolution, Name = shape.ToString() };
        sprite.OnLoaded();
        return sprite;
    }

    protected internal override void OnLoaded()
    {
        if (_texture is not null || _shape == SpriteShape.None) return;
        int size = Math.Clamp(_resolution, 8, 1024);
        _texture = Texture.FromPixels($"Sprite.{_shape}.{size}", size, size, SpritePainter.Paint(_shape, size));
    }
}
