/*
 * Tests text arrangement with a made-up measure, so that wrapping, shrinking and alignment can be
 * worked out by hand without a font.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is half the font size wide: easy sums.
    private static float Measure(string s, float size) => s.Length * size * 0.5f;

    [Fact]
    public void Long_text_wraps_at_spaces_and_shrinks_until_it_fits_the_box()
    {
        var lines = new List<TextLayout.Line>();
        // At size 40 a character is 20 wide, so 15 fit on a line and the text takes three lines,
        // 120 high in a box of 90. Only a smaller size can fit.
        float size = TextLayout.Arrange("Watch a video to skip this level", 40, 300, 90, TextAnchor.MiddleCenter,
            wrap: true, shrinkToFit: true, lineSpacing: 1f, Measure, lines);
        Assert.True(size < 40);
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(l.Width <= 300 + 0.01f, $"'{l.Text}' is {l.Width} wide"));
        Assert.True(lines.Count * size <= 90 + 0.01f);
        // Rejoining with single spaces proves that breaks fell at spaces and no word was lost.
        Assert.Equal("Watch a video to skip this level", string.Join(" ", lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 40f)]
    [InlineData(TextAnchor.LowerRight, 140f, 80f)]
    public void Short_text_keeps_its_size_and_sits_where_aligned(TextAnchor align, float x, float y)
    {
        var lines = new List<TextLayout.Line>();
        float size = TextLayout.Arrange("Level 12", 40, 300, 120, align, true, true, 1f, Measure, lines);
        Assert.Equal(40f, size);
        var line = Assert.Single(lines);
        // Eight characters at size 40 are 160 wide, leaving 140 across and 80 down. Centring takes
        // half of each, the lower right all of it, with Y counted down from the top.
        Assert.Equal((x, y), (line.X, line.Y));
    }
}
