using Engine.Rendering;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

public class TextureMipTests
{
    // The levels go in one upload, each read at the size the upload works out by halving: a level of
    // the wrong size or in the wrong place shows as smeared or shifted sprites once drawn small.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(4, 256, 9)]
    [InlineData(640, 600, 10)]
    [InlineData(3, 5, 3)]
    [InlineData(768, 640, 10)]
    public void The_chain_holds_every_halved_level_down_to_one_pixel(int width, int height, int levels)
    {
        var texture = new Texture(width, height);
        var chain = texture.MipChain(out int count);
        Assert.Equal(levels, count);
        int total = 0;
        for (int w = width, h = height, i = 0; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_it_covers_and_keeps_the_rows_in_order()
    {
        // Top half red, bottom half blue, left quarter column transparent.
        var texture = new Texture(8, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                texture.SetPixel(x, y, x < 2 ? new Color32(0, 0, 0, 0) : y < 2 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        var chain = texture.MipChain(out int levels);
        Assert.Equal(4, levels);
        var level1 = chain.AsSpan(32, 8); // 4 × 2
        Assert.Equal(new Color32(0, 0, 0, 0), level1[0]);
        Assert.Equal(new Color32(255, 0, 0), level1[1]);
        Assert.Equal(new Color32(0, 0, 255), level1[4 + 1]);
        var level2 = chain.AsSpan(40, 2); // 2 × 1: red and blue averaged, half of the left one clear
        Assert.Equal(new Color32(64, 0, 64, 128), level2[0]);
        Assert.Equal(new Color32(128, 0, 128), level2[1]);
        var level3 = chain[42]; // 1 × 1
        Assert.Equal(new Color32(96, 0, 96, 192), level3);
    }
}
