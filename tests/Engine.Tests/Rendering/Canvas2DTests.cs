/*
 * Checks the shape painter by reading single pixels after drawing on small canvases: coverage at
 * edges, blending, gradients, soft rims, and the hand-over to a Texture. Drawing calls return the
 * canvas so they can be chained, and the shapes wait until pixels are read. GetPixel gives what
 * was painted, whereas ToPixels also spreads colour into clear pixels near a shape. Pixel (x, y)
 * has its centre at (x + 0.5, y + 0.5), which decides the distances these tests rely on.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

public class Canvas2DTests
{
    [Fact]
    public void A_filled_circle_covers_its_inside_fades_at_the_rim_and_leaves_the_corners()
    {
        var c = new Canvas2D(32, 32).Circle(16, 16, 10.5f, Color.Red);
        Assert.Equal(new Color32(255, 0, 0, 255), c.GetPixel(16, 16));
        Assert.Equal(0, c.GetPixel(0, 0).A);
        Assert.Equal(0, c.GetPixel(31, 31).A);
        // The pixel whose centre lies on the rim is about half covered.
        Assert.InRange(c.GetPixel(26, 15).A, 100, 155);
    }

    /// <summary>
    /// The centre of pixel (0, 0) is about 10.6 from the corner arc's centre at (8, 8), outside the
    /// radius of 8.
    /// </summary>
    [Fact]
    public void Rounded_corners_are_cut_and_the_middle_is_filled()
    {
        var c = new Canvas2D(40, 20).RoundedRect(0, 0, 40, 20, 8, Color.White);
        Assert.Equal(0, c.GetPixel(0, 0).A);
        Assert.Equal(0, c.GetPixel(39, 19).A);
        Assert.Equal(255, c.GetPixel(20, 10).A);
        Assert.Equal(255, c.GetPixel(20, 0).A); // straight edges stay square
    }

    [Fact]
    public void Colours_blend_over_what_is_there()
    {
        var c = new Canvas2D(4, 4).Clear(Color.Blue).RoundedRect(0, 0, 4, 4, 0, Color.Red.WithAlpha(0.5f));
        var p = c.GetPixel(1, 1);
        Assert.Equal(255, p.A);
        // Half of 255 is 127.5 for both colours; the range leaves room for rounding.
        Assert.InRange(p.R, 126, 129);
        Assert.InRange(p.B, 126, 129);

        var onClear = new Canvas2D(4, 4).RoundedRect(0, 0, 4, 4, 0, Color.Red.WithAlpha(0.5f)).GetPixel(2, 2);
        Assert.Equal(new Color32(255, 0, 0, 128), onClear); // straight alpha: the colour itself stays pure
    }

    [Fact]
    public void A_vertical_gradient_runs_from_top_to_bottom()
    {
        var c = new Canvas2D(2, 100).RoundedRect(0, 0, 2, 100, 0, Color.White, Color.Black);
        Assert.True(c.GetPixel(0, 0).R > 250);
        Assert.True(c.GetPixel(0, 99).R < 5);
        // Row 50 is about halfway down, so its grey is near 127.
        Assert.InRange(c.GetPixel(1, 50).R, 120, 135);
    }

    [Fact]
    public void Rings_and_lines_leave_the_inside_empty()
    {
        var ring = new Canvas2D(32, 32).Ring(16, 16, 12, 2, Color.White);
        Assert.Equal(0, ring.GetPixel(16, 16).A);
        // This pixel's centre is about 11.5 from the ring's centre, close to the radius of 12.
        Assert.Equal(255, ring.GetPixel(27, 16).A);


        var line = new Canvas2D(20, 20).Line(new(2, 10), new(18, 10), 3, Color.White);
        Assert.Equal(255, line.GetPixel(10, 9).A);
        Assert.Equal(0, line.GetPixel(10, 3).A);
    }

    [Fact]
    public void A_soft_edge_fades_over_its_softness_where_a_hard_one_has_ended()
    {
        var hard = new Canvas2D(40, 40).Circle(20, 20, 10, Color.White);
        var soft = new Canvas2D(40, 40).Circle(20, 20, 10, Color.White, softness: 8);
        Assert.Equal(255, soft.GetPixel(20, 20).A);
        Assert.Equal(0, hard.GetPixel(32, 20).A);
        // The pixel's centre is about 12.5 out, past the hard rim at 10 but still within the fade.
        // The one at x = 36 is about 16.5 out, so the fade has to end before that and cannot lie
        // wholly outside the rim, from 10 to 18.
        Assert.InRange(soft.GetPixel(32, 20).A, 10, 60);
        Assert.Equal(0, soft.GetPixel(36, 20).A);
    }

    [Fact]
    public void See_through_pixels_take_their_neighbours_colour_so_filtering_leaves_no_dark_fringe()
    {
        var c = new Canvas2D(12, 12).RoundedRect(2, 2, 4, 4, 0, Color.Red);
        var pixels = c.ToPixels();
        // Pixels are stored row by row, so the index is y * 12 + x. The square fills columns 2 to
        // 5, which makes x = 7 the second clear column: the colour has to spread at least two
        // pixels.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[3 * 12 + 3]);
        Assert.Equal(new Color32(255, 0, 0, 0), pixels[3 * 12 + 7]); // next to the square: red, still clear
        Assert.Equal(Color32.Transparent, pixels[11 * 12 + 11]); // beyond the few bleeding passes
        Assert.Equal(Color32.Transparent, c.GetPixel(7, 3)); // what was painted, before bleeding
    }

    [Fact]
    public void Polygons_fill_whatever_their_winding()
    {
        var cw = new[] { new Vector2(2, 2), new Vector2(18, 2), new Vector2(10, 18) };
        // Reversing the corners gives the same triangle with the opposite winding.
        var ccw = cw.Reverse().ToArray();
        foreach (var tri in new[] { cw, ccw })
        {
            var c = new Canvas2D(20, 20).Polygon(tri, Color.White);
            Assert.Equal(255, c.GetPixel(10, 6).A);
            Assert.Equal(0, c.GetPixel(2, 17).A);
        }
    }

    [Fact]
    public void Textures_take_the_canvas_pixels_and_check_their_size()
    {
        var c = new Canvas2D(3, 2).Clear(Color.Green);
        var t = c.ToTexture("icon");
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(0, 255, 0), t.GetPixel(2, 1));
        // A 2x2 texture needs four pixels, and three are refused.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new Color32[3]));
        int v = t.Version;
        new Canvas2D(3, 2).Clear(Color.Red).CopyTo(t);
        // Copying into an existing texture raises Version by one, so a change of pixels can be
        // noticed on the same object.
        Assert.Equal(v + 1, t.Version);
        Assert.Equal(new Color32(255, 0, 0), t.GetPixel(0, 0));
    }

    // Shapes are painted when the pixels are read; reading part way must neither lose nor repeat one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Shapes_paint_in_their_order_however_often_the_pixels_are_read_between_them(int readAfter)
    {
        // Several of these are half see-through and overlap, so a shape that is lost, painted
        // twice or painted out of turn changes the result.
        var shapes = new Func<Canvas2D, Canvas2D>[]
        {
            c => c.Clear(Color.Blue.WithAlpha(0.5f)),
            c => c.Circle(12, 12, 9, Color.Red, Color.Green),
            c => c.RoundedRect(2, 4, 18, 10, 4, Color.White.WithAlpha(0.5f)),
            c => c.Line(new(1, 1), new(22, 20), 3, Color.Black.WithAlpha(0.7f)),
            c => c.Star(12, 12, 10, 4, Color.White, Color.Red),
        };
        // The reference canvas is read only once, after the last shape.
        var whole = new Canvas2D(24, 24);
        foreach (var s in shapes) s(whole);
        var expected = whole.ToPixels();

        var c = new Canvas2D(24, 24);
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i](c);
            // The value is dropped; the read is there to force the shapes so far to be painted.
            // With readAfter at 4 that happens after the last one.
            if (i == readAfter) _ = c.GetPixel(12, 12);
        }
        Assert.Equal(expected, c.ToPixels());
        // A second read must not paint the see-through shapes over themselves again.
        Assert.Equal(expected, c.ToPixels());
    }
}
