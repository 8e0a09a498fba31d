using System.Numerics;
using HALVERY.HC.Fusewick;
using Raylib_cs;
using static Fusewick.Platform.UI.PixelCanvas;
using PColor = Fusewick.Platform.Mathematics.Color;

namespace Fusewick.Desktop;

/// <summary>
/// The window's icon, painted at start-up (while the window opens): a lit bomb on the orange of the game's buttons, its
/// fuse sparking. Several sizes, so the task bar and the window switcher each get a sharp one.
/// </summary>
public static unsafe class AppIcon
{
    private static readonly int[] Sizes = [32, 64, 128];

    /// <summary>Starts painting every size on a worker thread, so it overlaps the window opening.</summary>
    public static Task<Fusewick.Platform.Mathematics.Color32[][]> PaintAll() => Task.Run(() => Array.ConvertAll(Sizes, Paint));

    /// <summary>Sets the icons painted by <see cref="PaintAll"/> on the open window.</summary>
    public static void Apply(Task<Fusewick.Platform.Mathematics.Color32[][]> painted)
    {
        var pixels = painted.GetAwaiter().GetResult();
        var images = stackalloc Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) images[i] = ToImage(pixels[i], Sizes[i]);
        Raylib.SetWindowIcons(images, Sizes.Length);
        for (int i = 0; i < Sizes.Length; i++) Raylib.UnloadImage(images[i]);
    }

    /// <summary>The icon's pixels, row by row from the top.</summary>
    public static Fusewick.Platform.Mathematics.Color32[] Paint(int size)
    {
        var c = new Fusewick.Platform.UI.PixelCanvas(size);
        c.Paint(p => Box(p, 0.03f, 0.03f, 0.97f, 0.97f, 0.22f), PColor.Parse("#FFB347FF"), PColor.Parse("#F2603AFF"));
        c.Paint(p => Box(p, 0.1f, 0.08f, 0.9f, 0.3f, 0.12f), new PColor(1f, 1f, 1f, 0.2f));
        var bomb = new Vector2(0.45f, 0.6f);
        c.Paint(p => Circle(p, bomb + new Vector2(0f, 0.025f), 0.28f), new PColor(0.35f, 0.1f, 0f, 0.35f));
        c.Paint(p => Circle(p, bomb, 0.27f), PColor.Parse("#3A2C63FF"), PColor.Parse("#140C3AFF"), 0.33f, 0.87f);
        c.Paint(p => Circle(p, bomb + new Vector2(-0.1f, -0.1f), 0.07f), new PColor(1f, 1f, 1f, 0.35f));
        // The cap the fuse comes out of, then the fuse curling up to the spark.
        c.Paint(p => Segment(p, new(0.6f, 0.41f), new(0.66f, 0.35f), 0.065f), PColor.Parse("#5B4A86FF"));
        c.Paint(p => Union(Segment(p, new(0.66f, 0.35f), new(0.72f, 0.27f), 0.022f), Segment(p, new(0.72f, 0.27f), new(0.76f, 0.2f), 0.022f)), PColor.Parse("#F8E7C6FF"));
        var spark = new Vector2(0.78f, 0.17f);
        c.Glow(p => Circle(p, spark, 0.03f), PColor.Parse("#FFF3A0FF"), 0.15f);
        c.Paint(p => Star(p, spark, 0.13f, 0.05f), PColor.Parse("#FFE45CFF"));
        c.Paint(p => Circle(p, spark, 0.035f), PColor.Parse("#FFFFFFFF"));
        return c.Pixels;
    }

    private static float Star(Vector2 p, Vector2 centre, float outer, float inner)
    {
        Span<Vector2> corners = stackalloc Vector2[16];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = (MathF.PI * i / 8f) - (MathF.PI / 2f);
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return Polygon(p, corners);
    }

    private static Image ToImage(Fusewick.Platform.Mathematics.Color32[] pixels, int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        // Both are red, green, blue and alpha bytes, pixel after pixel.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(new Span<byte>(image.Data, pixels.Length * 4));
        return image;
    }
}
