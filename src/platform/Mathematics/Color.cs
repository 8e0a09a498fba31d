/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Text goes through
 * TryParse, which reads digit pairs into bytes and hands them to FromBytes; ToHex runs the other
 * way through ToBytes. Arithmetic and Lerp never clamp their results, so values beyond 0..1
 * survive until ToByte limits them. Hex output therefore loses range and precision, while bytes
 * that came in through FromBytes come out the same.
 */
using System.Globalization;

namespace Fusewick.Platform.Mathematics;

/// <summary>Linear RGBA with components nominally in 0..1; values outside are kept until converted to bytes.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Yellow => new(1f, 1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Straight-line blend; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    /// <summary>Accepts "#RRGGBB" (opaque) and "#RRGGBBAA", hex digits in either case.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Assigned first, so each failed return leaves all four components at zero.
        color = default;
        // Length is tested before text[0], so an empty string fails here instead of throwing, and
        // the fixed offsets below stay in range.
        if (text is null || (text.Length != 7 && text.Length != 9) || text[0] != '#')
        {
            return false;
        }

        if (!TryParseByte(text, 1, out byte r) || !TryParseByte(text, 3, out byte g) || !TryParseByte(text, 5, out byte b))
        {
            return false;
        }

        // Six-digit text keeps this opaque alpha; with eight digits the call below overwrites it.
        byte a = 255;
        if (text.Length == 9 && !TryParseByte(text, 7, out a))
        {
            return false;
        }

        color = FromBytes(r, g, b, a);
        return true;
    }

    /// <exception cref="FormatException">The text is not "#RRGGBB" or "#RRGGBBAA".</exception>
    public static Color Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TryParse(text, out Color color))
        {
            return color;
        }

        throw new FormatException($"'{text}' is not a colour; expected #RRGGBB or #RRGGBBAA with hex digits.");
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Components clamped to 0..1 and rounded to the nearest byte.</summary>
    public readonly (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Upper-case "#RRGGBBAA"; <see cref="Parse"/> reads it back.</summary>
    public readonly string ToHex()
    {
        (byte r, byte g, byte b, byte a) = ToBytes();
        // The bytes travel as the state argument, which lets the lambda be static and capture
        // nothing. Each WriteHex fills two characters, hence offsets 1, 3, 5 and 7.
        return string.Create(9, (r, g, b, a), static (span, c) =>
        {
            span[0] = '#';
            WriteHex(span[1..], c.r);
            WriteHex(span[3..], c.g);
            WriteHex(span[5..], c.b);
            WriteHex(span[7..], c.a);
        });
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent. Follow with WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(float k, Color c) => c * k;

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <summary>
    /// float.Equals, unlike ==, treats NaN as equal to NaN, so a colour holding NaN still equals
    /// itself.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static byte ToByte(float component)
    {
        // NaN compares false both ways and so ends up as 0.
        float clamped = component > 0f ? (component < 1f ? component : 1f) : 0f;
        // The cast truncates, so adding a half rounds to nearest: 0.5 gives 127.5 + 0.5 = 128, and
        // 1 gives 255.5, which still fits as 255.
        return (byte)((clamped * 255f) + 0.5f);
    }

    private static bool TryParseByte(string text, int start, out byte value)
    {
        int high = HexDigit(text[start]);
        int low = HexDigit(text[start + 1]);
        // A bad digit is -1, all bits set, so the OR is negative if either one is bad; good
        // digits, 0 to 15, never make it negative.
        if ((high | low) < 0)
        {
            value = 0;
            return false;
        }

        // The first digit is the upper half: "8F" gives 128 | 15 = 143.
        value = (byte)((high << 4) | low);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static void WriteHex(Span<char> destination, byte value)
    {
        const string digits = "0123456789ABCDEF";
        destination[0] = digits[value >> 4];
        destination[1] = digits[value & 0xF];
    }
}
