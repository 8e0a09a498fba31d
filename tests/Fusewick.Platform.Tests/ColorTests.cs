/*
 * Checks the colour value type: reading and writing hex text, conversion to bytes, blending,
 * multiplication, equality and freedom from allocations. Most tests build colours from known
 * numbers and compare the components, with a tolerance where rounding may creep in. Parse and
 * TryParse are run on the same text, so the two must agree on what is valid.
 */
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Tests;

/// <summary>
/// xUnit runs classes that share a collection one after another, not in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ColorTests
{
    /// <summary>
    /// Six digits mean full opacity, so alpha comes out as 255; eight digits give it explicitly, as
    /// 80 hex gives 128. Upper and lower case may be mixed.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff00", 0, 255, 0, 255)]
    [InlineData("#0000FF80", 0, 0, 255, 128)]
    [InlineData("#a1B2c3D4", 0xA1, 0xB2, 0xC3, 0xD4)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("#9aF0e7", 0x9A, 0xF0, 0xE7, 255)]
    public void Valid_hex_parses_to_the_right_bytes(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParse(text, out Color parsed));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), parsed.ToBytes());
        Assert.Equal(parsed, Color.Parse(text));
        Assert.Equal(r / 255f, parsed.R, 6);
        Assert.Equal(a / 255f, parsed.A, 6);
    }

    /// <summary>
    /// Valid text is 7 or 9 characters with the hash; the rows try lengths of 6, 8 and 10 around
    /// those. Signs and spaces are listed because general number parsers may accept them where a
    /// hex digit belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("FF0000FF")]
    [InlineData("#FFF")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000FF0")]
    [InlineData("#GG0000")]
    [InlineData("#FF00Z0")]
    [InlineData("#FF0000F ")]
    [InlineData(" #FF0000")]
    [InlineData("#+F0000")]
    [InlineData("#-10000")]
    [InlineData("0xFF0000")]
    [InlineData("red")]
    public void Invalid_text_is_rejected_with_a_message_naming_it(string text)
    {
        Assert.False(Color.TryParse(text, out Color parsed));
        // A failed parse must leave the default value in the out parameter, not the components
        // read before the bad digit.
        Assert.Equal(default, parsed);
        FormatException ex = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Contains($"'{text}'", ex.Message);
        Assert.Contains("#RRGGBB", ex.Message);
    }

    [Fact]
    public void Null_text_fails_TryParse_and_throws_from_Parse()
    {
        Assert.False(Color.TryParse(null, out _));
        // Null is a different error from bad text: Parse throws ArgumentNullException here instead
        // of FormatException.
        Assert.Throws<ArgumentNullException>(() => Color.Parse(null!));
    }

    [Theory]
    [InlineData("#FF0000", "#FF0000FF")]
    [InlineData("#0a0b0c0d", "#0A0B0C0D")]
    [InlineData("#7F807FFF", "#7F807FFF")]
    public void ToHex_is_upper_case_RRGGBBAA_and_parses_back(string text, string hex)
    {
        Color color = Color.Parse(text);

        Assert.Equal(hex, color.ToHex());
        Assert.Equal(color, Color.Parse(color.ToHex()));
    }

    [Fact]
    public void ToBytes_clamps_and_rounds_to_nearest()
    {
        // Out-of-range components clamp to 0 and 255, NaN becomes 0, and 0.5 × 255 = 127.5 rounds
        // up to 128.
        Assert.Equal(((byte)0, (byte)255, (byte)128, (byte)0), new Color(-0.5f, 1.5f, 0.5f, float.NaN).ToBytes());
        // 1.4, 254.4 and 0.4 round down to 1, 254 and 0, which cutting off would also give; the
        // 128 above tells the two apart. With alpha left out, the constructor makes the colour
        // opaque.
        Assert.Equal(((byte)1, (byte)254, (byte)0, (byte)255), new Color(1.4f / 255f, 254.4f / 255f, 0.4f / 255f).ToBytes());
    }

    /// <summary>
    /// At 0.25 the blend is 0.2 + 0.6 × 0.25 = 0.35. A t of -1 or 7 gives the same as 0 or 1, never
    /// a colour beyond the two ends.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.2f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.25f, 0.35f)]
    [InlineData(1f, 0.8f)]
    [InlineData(7f, 0.8f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        var a = new Color(0.2f, 0.2f, 0.2f, 0.2f);
        var b = new Color(0.8f, 0.8f, 0.8f, 0.8f);

        Color result = Color.Lerp(a, b, t);

        Assert.Equal(expected, result.R, 6);
        Assert.Equal(expected, result.G, 6);
        Assert.Equal(expected, result.B, 6);
        Assert.Equal(expected, result.A, 6);
    }

    [Fact]
    public void Multiplication_is_per_component_and_WithAlpha_changes_only_alpha()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.8f);

        Assert.Equal(new Color(0.25f, 0.25f, 0f, 0.4f), c * new Color(0.5f, 1f, 0f, 0.5f));
        // Scaling does not clamp: 1 × 2 stays 2 and alpha reaches 1.6. Limiting to the byte range
        // is left to ToBytes.
        Assert.Equal(new Color(1f, 0.5f, 2f, 1.6f), c * 2f);
        Assert.Equal(c * 2f, 2f * c);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.1f), c.WithAlpha(0.1f));
    }

    [Fact]
    public void Equality_compares_all_four_components()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        Assert.True(c == new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(c.GetHashCode(), new Color(0.1f, 0.2f, 0.3f, 0.4f).GetHashCode());
        // Each of these four differs from c in one component, so a comparison that skipped a
        // component would fail here.
        Assert.True(c != new Color(0.1f, 0.2f, 0.3f, 0.5f));
        Assert.True(c != new Color(0.1f, 0.2f, 0.4f, 0.4f));
        Assert.True(c != new Color(0.1f, 0.3f, 0.3f, 0.4f));
        Assert.True(c != new Color(0.2f, 0.2f, 0.3f, 0.4f));
        Assert.False(Color.White.Equals((object)"white"));
        Assert.Equal(Color.Clear.WithAlpha(1f), Color.Black);
    }

    [Fact]
    public void Colour_maths_does_not_allocate()
    {
        // Runs the same operations once before measuring, so that first-use costs such as static
        // initialisation do not land in the count.
        Color acc = Color.Lerp(Color.Red, Color.Blue, 0.5f) * Color.Gray * 0.5f;
        _ = acc.ToBytes();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            acc = Color.Lerp(acc, Color.Yellow, i * 0.001f) * Color.White * 0.999f;
            _ = acc.ToBytes();
            _ = acc == Color.Green;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reads the loop's result and makes sure that the thousand chained blends stayed finite.
        Assert.True(float.IsFinite(acc.R));
    }
}
