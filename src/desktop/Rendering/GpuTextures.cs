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
            gpu = Raylib.LoadTexture(path);
            if (gpu.Id == 0) _log.Error($"Could not load the texture {path}");
        }
        else
        {
            var pixels = texture.Pixels!;
            var bytes = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                var (r, g, b, a) = pixels[i].ToBytes();
                bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
            }
            fixed (byte* data = bytes)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        if (gpu.Id != 0)
        {
            if (texture.Smooth)
            {
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _entries.Values)
            if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        _entries.Clear();
    }
}
