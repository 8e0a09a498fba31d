using System.Runtime.CompilerServices;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Gives a path marker's sprite its picture: a ring round a dot, painted once per engine, so
/// the markers need no image file. A sprite that already has a picture keeps it.
/// </summary>
public sealed class PathMarkerSprite : Component
{
    public const string TextureName = "PathMarkerDot";
    private const int Size = 64;

    private static readonly ConditionalWeakTable<Engine, Texture> _painted = new();

    protected override void Awake()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is null || sprite.Sprite is not null) return;
        sprite.Sprite = _painted.GetValue(Engine, _ => Paint());
    }

    private static Texture Paint()
    {
        var pixels = new Color[Size * Size];
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size - 0.5f, dy = (y + 0.5f) / Size - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // A ring and a centre dot, each with a pixel of soft edge.
                float ring = Band(r, 0.36f, 0.48f, pixel);
                float dot = Band(r, -1f, 0.17f, pixel);
                pixels[y * Size + x] = new Color(1f, 1f, 1f, MathF.Max(ring, dot));
            }
        return Texture.FromPixels(TextureName, Size, Size, pixels);
    }

    private static float Band(float r, float inner, float outer, float soft)
        => Math.Clamp((r - inner) / soft + 0.5f, 0f, 1f) * Math.Clamp((outer - r) / soft + 0.5f, 0f, 1f);
}
