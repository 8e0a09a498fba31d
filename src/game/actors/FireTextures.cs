using System.Runtime.CompilerServices;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>The soft shapes the fire and the explosion paint on the ground, made in code once per engine.</summary>
public static class FireTextures
{
    public const string GlowName = "fire-glow";
    public const string RingName = "fire-ring";
    public const string ScorchName = "fire-scorch";
    private const int Size = 128;

    // One set per engine, so every fire and blast of a run shares the same pictures.
    private static readonly ConditionalWeakTable<Engine, Texture?[]> Made = new();

    public enum Kind
    {
        /// <summary>A soft round glow, brightest in the middle.</summary>
        Glow,
        /// <summary>A bright ring fading inwards, for a shock wave.</summary>
        Ring,
        /// <summary>A ragged dark patch, for burnt ground.</summary>
        Scorch,
    }

    public static Texture Get(Engine engine, Kind kind)
    {
        var made = Made.GetValue(engine, _ => new Texture?[3]);
        if (made[(int)kind] is { } cached) return cached;
        string name = kind switch { Kind.Ring => RingName, Kind.Scorch => ScorchName, _ => GlowName };
        var texture = Texture.FromPixels(name, Size, Size, Paint(kind));
        engine.Content.AddGeneratedTexture(texture);
        made[(int)kind] = texture;
        return texture;
    }

    private static Color[] Paint(Kind kind)
    {
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = kind switch
                {
                    Kind.Ring => Ring(d),
                    Kind.Scorch => Scorch(d, MathF.Atan2(dy, dx)),
                    _ => Glow(d),
                };
                pixels[y * Size + x] = new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
            }
        return pixels;
    }

    private static float Glow(float d)
    {
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a) * a;
    }

    private static float Ring(float d)
    {
        if (d >= 1f) return 0f;
        // Sharp outer edge, a long soft tail towards the middle.
        float edge = Math.Clamp((1f - d) / 0.06f, 0f, 1f);
        float tail = MathF.Exp(-(0.92f - d) * (0.92f - d) / 0.02f);
        return edge * Math.Clamp(tail + 0.15f * d * d, 0f, 1f);
    }

    private static float Scorch(float d, float angle)
    {
        // A blotch rather than a disc: the rim wobbles with the angle.
        float rim = 0.78f + 0.08f * MathF.Sin(angle * 5f) + 0.05f * MathF.Sin(angle * 11f + 1.3f) + 0.03f * MathF.Sin(angle * 23f);
        float a = Math.Clamp((rim - d) / 0.35f, 0f, 1f);
        return a * a * (3f - 2f * a);
    }
}
