using System.Runtime.InteropServices;

namespace Fusewick.Platform.Mathematics;

/// <summary>
/// A colour as a picture stores it: a byte for each of red, green, blue and alpha, in that order
/// (the layout a GPU texture takes as it is). A quarter of the memory of <see cref="Color"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>The colour clamped to 0..1 and rounded to the nearest byte, as <see cref="Color.ToBytes"/> does.</summary>
    public static Color32 From(Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Color32(r, g, b, a);
    }

    public readonly Color ToColor() => Color.FromBytes(R, G, B, A);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
