using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// A picture for materials and sprites: either a PNG file under content/textures, or pixels
/// made in code (generated shapes and icons, so the game needs no downloaded art). The host
/// decodes and uploads it; <see cref="Version"/> tells it when generated pixels change.
/// </summary>
public sealed class Texture : EngineObject
{
    private Texture(string name) => Name = name;

    /// <summary>Full path of the PNG file, or null for generated pixels.</summary>
    public string? FilePath { get; private init; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Row-major pixels, top row first, a byte a channel; null for file textures.</summary>
    public Color32[]? Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) filtering; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    public static Texture FromFile(string name, string fullPath) => new(name) { FilePath = fullPath };

    public static Texture FromPixels(string name, int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}' needs {width} x {height} pixels, got {pixels.Length}.");
        return new Texture(name) { Width = width, Height = height, Pixels = pixels };
    }

    /// <summary>The same from colours, each rounded to bytes as the picture stores it.</summary>
    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}' needs {width} x {height} pixels, got {pixels.Length}.");
        return FromPixels(name, width, height, ToBytes(pixels));
    }

    /// <summary>Colours rounded to bytes, as a picture stores them.</summary>
    private static Color32[] ToBytes(ReadOnlySpan<Color> colours)
    {
        var bytes = new Color32[colours.Length];
        for (int i = 0; i < colours.Length; i++) bytes[i] = Color32.From(colours[i]);
        return bytes;
    }

    /// <summary>Replaces generated pixels (same size) and asks the host to upload them again.</summary>
    public void SetPixels(Color32[] pixels)
    {
        if (Pixels is null || pixels.Length != Pixels.Length)
            throw new InvalidOperationException($"Texture '{Name}' takes {Width} x {Height} generated pixels.");
        Pixels = pixels;
        Version++;
    }
}
