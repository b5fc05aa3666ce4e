/*
 * Checks when text needs the Chinese font, how text is measured with no window open, and which
 * font files are picked.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public class FontsTests
{
    /// <summary>
    /// One character from the CJK font is enough to switch the whole string, as in "x2 金币"; being
    /// outside ASCII is not, as the arrow and star show.
    /// </summary>
    [Theory]
    [InlineData("+6", false)]
    [InlineData("Level 12", false)]
    [InlineData("赢了................", true)]
    [InlineData("x2 金币", true)]
    [InlineData("승리", true)]        // Hangul: DejaVu has none, the CJK font does
    [InlineData("×2 → ★", false)]   // symbols the regular fonts carry
    public void Chinese_text_is_recognised_for_the_Chinese_font(string text, bool cjk) => Assert.Equal(cjk, Fonts.NeedsCjk(text));

    [Fact]
    public void Headless_measuring_scales_with_size_and_counts_lines()
    {
        using var s = new ScreenSize(450, 1000);
        var one = Fonts.Measure("+6", 20);
        var two = Fonts.Measure("+6", 40);
        Assert.Equal(one.X * 2, two.X, 3);
        // Two lines at size 40 are 80 high, so a line is as high as the font size.
        Assert.Equal(80f, Fonts.Measure("a\nb", 40).Y, 3);
        Assert.Equal(0f, Fonts.Measure("", 40).X);
    }

    [Fact]
    public void A_found_font_file_exists_and_is_an_outline_font()
    {
        foreach (var f in new[] { Fonts.RegularFile, Fonts.BoldFile, Fonts.CjkFile })
        {
            if (f == null) continue; // machines without fontconfig fall back to raylib's font
            Assert.True(File.Exists(f), f);
            // The anchored pattern also refuses font collections such as .ttc.
            Assert.Matches(@"\.(ttf|otf)$", f.ToLowerInvariant());
        }
    }
}
