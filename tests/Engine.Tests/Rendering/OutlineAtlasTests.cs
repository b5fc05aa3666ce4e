using Engine.Rendering.Gpu;

namespace Engine.Tests.Rendering;

public class OutlineAtlasTests
{
    // Two 8×8 glyph regions side by side, touching, each with one opaque pixel.
    private static (byte[] alpha, OutlineAtlas.Rect[] glyphs) TwoGlyphs()
    {
        const int w = 16, h = 8;
        var alpha = new byte[w * h];
        alpha[4 * w + 4] = 255;      // glyph 0's pixel, at (4, 4) of its region
        alpha[4 * w + 8 + 1] = 255;  // glyph 1's pixel, at (1, 4) of its region: close to glyph 0
        return (alpha, new[] { new OutlineAtlas.Rect(0, 0, 8, 8), new OutlineAtlas.Rect(8, 0, 8, 8) });
    }

    private static byte RimAt(OutlineAtlas.Result r, int glyph, int x, int y)
    {
        // (x, y) in the glyph's own coordinates; the cell starts Margin before them.
        var c = r.Rims[glyph];
        return r.Alpha[(c.Y + y + r.Margin) * r.Width + c.X + x + r.Margin];
    }

    [Fact]
    public void The_atlas_keeps_its_glyphs_where_they_were_and_the_rims_go_apart_from_them_and_each_other()
    {
        var (alpha, glyphs) = TwoGlyphs();
        var r = OutlineAtlas.Build(alpha, 16, 8, glyphs, rimWidth: 2);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                Assert.Equal(alpha[y * 16 + x], r.Alpha[y * r.Width + x]);
        var rects = r.Rims.Append(new OutlineAtlas.Rect(0, 0, 16, 8)).ToArray();
        foreach (var a in rects)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= r.Width && a.Y + a.Height <= r.Height, $"{a} is outside the atlas");
            foreach (var b in rects)
            {
                if (a == b) continue;
                bool apart = a.X + a.Width + OutlineAtlas.Gap <= b.X || b.X + b.Width + OutlineAtlas.Gap <= a.X
                             || a.Y + a.Height + OutlineAtlas.Gap <= b.Y || b.Y + b.Height + OutlineAtlas.Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than the gap mipmaps need");
            }
        }
    }

    [Fact]
    public void A_rim_is_the_glyph_spread_around_itself_and_never_takes_in_its_neighbour()
    {
        var (alpha, glyphs) = TwoGlyphs();
        var r = OutlineAtlas.Build(alpha, 16, 8, glyphs, rimWidth: 2);
        // Whole-pixel copies: (±2, ±2) land exactly; the axis ones (2.6) spread over two pixels.
        foreach (var (dx, dy) in new[] { (-2, -2), (2, -2), (-2, 2), (2, 2) })
            Assert.Equal(255, RimAt(r, 0, 4 + dx, 4 + dy));
        Assert.True(RimAt(r, 0, 4, 4 - 3) > 100 && RimAt(r, 0, 4, 4 - 2) > 100, "the copy pushed 2.6 up lies between two pixels");
        Assert.Equal(0, RimAt(r, 0, 4, 4)); // the glyph's own pixel is not reached by any copy
        Assert.Equal(0, RimAt(r, 0, 4 - 4, 4 - 4));
        // Glyph 1's pixel is 5 to the right of glyph 0's, within glyph 0's rim reach, but in another region.
        Assert.Equal(0, RimAt(r, 0, 9 + 2, 4 - 2));
        Assert.Equal(255, RimAt(r, 1, 1 + 2, 4 + 2));
        Assert.Equal(255, RimAt(r, 1, 1 - 2, 4 - 2)); // reaching out of its region to the left is fine
    }

    [Fact]
    public void Overlapping_copies_add_up_as_layers_and_stay_opaque()
    {
        const int w = 8, h = 8;
        var alpha = Enumerable.Repeat((byte)255, w * h).ToArray();
        var r = OutlineAtlas.Build(alpha, w, h, new[] { new OutlineAtlas.Rect(0, 0, w, h) }, rimWidth: 1.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(255, RimAt(r, 0, x, y));
        Assert.Equal(0, RimAt(r, 0, -r.Margin, -r.Margin));
    }
}
