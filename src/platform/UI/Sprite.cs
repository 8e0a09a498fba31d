using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.UI;

/// <summary>
/// A picture for images, authored as an asset (content/assets/NAME.json): either a PNG under
/// content/textures (<c>"texture": {"texture": "Name"}</c>) or a shape drawn by code
/// (<c>"shape": "Coin"</c>, at <c>"resolution"</c> pixels square).
/// </summary>
/// <remarks>
/// Pictures drawn by code are painted on a worker thread from the moment they are made, so a
/// level's load does not wait for them; the first read of <see cref="Texture"/> takes the
/// finished picture, waits for it, or paints it right there if no worker has started on it yet.
/// The pixels are the same whichever thread paints them.
/// </remarks>
public sealed class Sprite : Asset
{
    public const int DefaultResolution = 256;

    [Authored("texture")] private Texture? _texture;
    [Authored("shape")] private SpriteShape _shape;
    [Authored("resolution")] private int _resolution = DefaultResolution;
    private Lazy<Texture>? _painting;

    /// <summary>The picture; for one drawn by code, the first read waits for its painting to finish.</summary>
    public Texture? Texture => _texture ?? Finish();

    public SpriteShape Shape => _shape;

    /// <summary>Whether the picture can be read without waiting: a file, or a painting that has finished.</summary>
    public bool IsPainted => _texture is not null || _painting is null || _painting.IsValueCreated;

    public static Sprite FromTexture(Texture texture) => new() { _texture = texture, Name = texture.Name };

    /// <summary>
    /// A sprite of generated pixels, painted on a worker thread starting now. <paramref name="paint"/>
    /// must only read what nothing changes meanwhile, and returns <paramref name="width"/> x
    /// <paramref name="height"/> pixels, top row first.
    /// </summary>
    public static Sprite Painted(string name, int width, int height, Func<Color32[]> paint)
    {
        var sprite = new Sprite { Name = name };
        sprite._painting = Start(() => Texture.FromPixels(name, width, height, paint()));
        return sprite;
    }

    public static Sprite Generated(SpriteShape shape, int resolution = DefaultResolution)
    {
        var sprite = new Sprite { _shape = shape, _resolution = resolution, Name = shape.ToString() };
        sprite.OnLoaded();
        return sprite;
    }

    protected internal override void OnLoaded()
    {
        if (_texture is not null || _shape == SpriteShape.None || _painting is not null) return;
        int size = Math.Clamp(_resolution, 8, 1024);
        var shape = _shape;
        _painting = Start(() => Texture.FromPixels($"Sprite.{shape}.{size}", size, size, SpritePainter.Paint(shape, size)));
    }

    private Texture? Finish()
    {
        if (_painting is null) return null;
        // A painting that failed throws here, on the reader's thread, every time it is read.
        var texture = _painting.Value;
        _texture = texture;
        return texture;
    }

    private static Lazy<Texture> Start(Func<Texture> make)
    {
        var painting = new Lazy<Texture>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        Painters.Queue(painting);
        return painting;
    }

    /// <summary>
    /// A few threads of their own that paint pictures in the order they were asked for, so the
    /// painting neither waits behind nor crowds the shared thread pool's work.
    /// </summary>
    private static class Painters
    {
        private static readonly System.Collections.Concurrent.ConcurrentQueue<Lazy<Texture>> _waiting = new();
        private static readonly SemaphoreSlim _ready = new(0);
        private static readonly object _startLock = new();
        private static bool _started;

        public static void Queue(Lazy<Texture> painting)
        {
            EnsureStarted();
            _waiting.Enqueue(painting);
            _ready.Release();
        }

        private static void EnsureStarted()
        {
            if (Volatile.Read(ref _started)) return;
            lock (_startLock)
            {
                if (_started) return;
                int count = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
                for (int i = 0; i < count; i++)
                    new Thread(Run) { IsBackground = true, Name = "Picture painter" }.Start();
                Volatile.Write(ref _started, true);
            }
        }

        private static void Run()
        {
            while (true)
            {
                _ready.Wait();
                if (!_waiting.TryDequeue(out var painting)) continue;
                // The failure is kept by the painting and thrown to whoever reads the picture.
                try { _ = painting.Value; }
                catch (Exception) { }
            }
        }
    }
}
