using Raylib_cs;
using PTexture = Fusewick.Platform.Rendering.Texture;

namespace Fusewick.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures: PNG files decoded on first use, generated pixels uploaded when they change.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<PTexture, (Texture2D Gpu, int Version)> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Fusewick.Platform.Diagnostics.Log _log;

    public GpuTextures(Fusewick.Platform.Diagnostics.Log log) => _log = log;

    public Texture2D? Get(PTexture? texture)
    {
        if (texture is null) return null;
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu.Id == 0 ? null : entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        var gpu = Load(texture);
        _entries[texture] = (gpu, texture.Version);
        return gpu.Id == 0 ? null : gpu;
    }

    private Texture2D Load(PTexture texture)
    {
        Texture2D gpu;
        if (texture.FilePath is { } path)
        {
            var image = Raylib.LoadImage(path);
            if (image.Data is null)
            {
                _log.Error($"Could not load the texture {path}");
                return default;
            }
            // The smaller copies are made here rather than by the GL driver: on a software renderer
            // its own mipmap pass costs a frame's time for every texture of the first scene.
            if (texture.Smooth) Raylib.ImageMipmaps(&image);
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (gpu.Id == 0) _log.Error($"Could not load the texture {path}");
        }
        else
        {
            var pixels = texture.Pixels!;
            int levels = texture.Smooth ? MipmapLevels(texture.Width, texture.Height) : 1;
            var bytes = new byte[MipmapBytes(texture.Width, texture.Height, levels)];
            // Stored as the GL takes them: red, green, blue and alpha bytes, pixel after pixel.
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(bytes);
            FillMipmaps(bytes, texture.Width, texture.Height, levels);
            fixed (byte* data = bytes)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        if (gpu.Id != 0) Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        return gpu;
    }

    /// <summary>Levels down to one pixel, as the GL wants for a complete chain.</summary>
    internal static int MipmapLevels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of RGBA pixels for the chain, each level half the last (rounded down, at least one).</summary>
    internal static int MipmapBytes(int width, int height, int levels)
    {
        int total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills every level after the first with the plain average of the two-by-two block under each
    /// pixel of the level above (clamped at an odd edge), as the driver's own pass averages them.
    /// </summary>
    internal static void FillMipmaps(byte[] bytes, int width, int height, int levels)
    {
        int from = 0;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int to = from + width * height * 4;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int r = 0, g = 0, b = 0, a = 0;
                    Add(bytes, from + (y0 * width + x0) * 4, ref r, ref g, ref b, ref a);
                    Add(bytes, from + (y0 * width + x1) * 4, ref r, ref g, ref b, ref a);
                    Add(bytes, from + (y1 * width + x0) * 4, ref r, ref g, ref b, ref a);
                    Add(bytes, from + (y1 * width + x1) * 4, ref r, ref g, ref b, ref a);
                    int o = to + (y * w + x) * 4;
                    bytes[o] = (byte)((r + 2) / 4);
                    bytes[o + 1] = (byte)((g + 2) / 4);
                    bytes[o + 2] = (byte)((b + 2) / 4);
                    bytes[o + 3] = (byte)((a + 2) / 4);
                }
            }
            from = to;
            width = w;
            height = h;
        }
    }

    private static void Add(byte[] bytes, int i, ref int r, ref int g, ref int b, ref int a)
    {
        r += bytes[i];
        g += bytes[i + 1];
        b += bytes[i + 2];
        a += bytes[i + 3];
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _entries.Values)
            if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        _entries.Clear();
    }
}
