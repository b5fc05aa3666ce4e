/*
 * Checks how colours are read from hex, converted between floats and bytes, and scaled or mixed.
 * Color holds floats that may leave the 0 to 1 range, and only the conversion to Color32 clamps
 * and rounds them. Several expected values therefore differ between the two types.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#2F7BEA", 0x2F, 0x7B, 0xEA, 0xFF)]
    [InlineData("2f7bea", 0x2F, 0x7B, 0xEA, 0xFF)]
    [InlineData("#FFF1A8CC", 0xFF, 0xF1, 0xA8, 0xCC)]
    [InlineData("00000000", 0, 0, 0, 0)]
    public void Hex_reads_rgb_and_optional_alpha_with_or_without_the_hash(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(Color.FromBytes(r, g, b, a), c);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
    }

    /// <summary>
    /// Several of these have six characters after an optional hash, so length alone does not catch
    /// them: a sign, a space or the x of "0x" must be refused too, although lenient number parsing
    /// accepts some of those.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#12345G")]
    [InlineData("##123456")]
    [InlineData(" 12345")]
    [InlineData("#1 2 3 ")]
    [InlineData("+12345")]
    [InlineData("0x1234")]
    public void Hex_rejects_anything_but_six_or_eight_hex_digits(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        // The message has to quote the text as it was given.
        Assert.Contains($"'{hex}'", e.Message);
    }

    [Fact]
    public void Bytes_from_ints_and_from_a_color32_agree()
    {
        var fromInts = Color.FromBytes(255, 128, 0, 64);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), fromInts);
        Assert.Equal(fromInts, new Color32(255, 128, 0, 64).ToColor());
    }

    /// <summary>
    /// With k = 1.5 red becomes 0.75, and 0.75 * 255 = 191.25 gives 191. With k = 4 it is 2, kept
    /// as a float but 255 as a byte. Alpha stays 0.6, which is 153.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.05f, 64)]
    [InlineData(1.5f, 0.75f, 0.15f, 191)]
    [InlineData(4f, 2f, 0.4f, 255)]
    public void Shade_scales_rgb_keeps_alpha_and_only_the_byte_conversion_clamps(float k, float r, float b, int redByte)
    {
        var c = new Color(0.5f, 0.2f, 0.1f, 0.6f).Shade(k);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(0.6f, c.A);
        Assert.Equal(redByte, c.ToColor32().R);
        Assert.Equal(153, c.ToColor32().A);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void Lerp_clamps_t_to_the_two_ends(float t, float expected)
    {
        var c = Color.Lerp(Color.Black, new Color(1, 1, 1, 0), t);
        Assert.Equal(expected, c.R, 5);
        Assert.Equal(1 - expected, c.A, 5);
    }

    [Fact]
    public void Values_above_one_are_kept_until_converted_to_bytes()
    {
        var bright = new Color(1.4f, -0.2f, 0.5f, 1.4f);
        Assert.Equal(1.4f, bright.WithAlpha(1.4f).A);
        Assert.Equal(new Color32(255, 0, 128, 255), bright.ToColor32());
        // Unlike Shade, the multiplication scales alpha as well.
        Assert.Equal(new Color(0.7f, -0.1f, 0.25f, 0.7f), bright * 0.5f);
    }
}
