namespace Fusewick.Platform.Core;

/// <summary>Size of the drawing surface in pixels, kept current by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Pixels per logical point (2 on a typical high-density display).</summary>
    public float DpiScale { get; set; } = 1f;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
