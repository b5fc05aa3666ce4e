/*
 * Checks the atlas arithmetic of PhaseLayout, which gives each heading one finely sampled cell and
 * one picture per sub-pixel shift in x and y. One test follows picture pixels back to the fine
 * sample they read, and the other makes sure that cells do not collide or leave their atlas. It is
 * arithmetic only, with nothing rendered.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Gpu;

namespace Engine.Tests.Rendering;

public class PhaseLayoutTests
{
    [Theory]
    [InlineData(20, 24, 4, 3f, 5f)]
    [InlineData(41, 52, 2, 7f, 2f)]
    [InlineData(3, 3, 1, 1f, 1f)]
    public void Every_picture_pixel_shows_the_fine_sample_at_its_own_centre(int cw, int ch, int phases, float ax, float ay)
    {
        var layout = new PhaseLayout(cw, ch, phases);
        var anchor = new Vector2(ax, ay);
        var origin = layout.FineOrigin(anchor);
        // The strides of 7, 5 and 3 thin out the combinations, while each loop still starts at
        // zero.
        for (int k = 0; k < Impostors.Headings; k += 7)
            for (int py = 0; py < phases; py++)
                for (int px = 0; px < phases; px++)
                    for (int j = 0; j < ch; j += 5)
                        for (int i = 0; i < cw; i += 3)
                        {
                            // With 4 phases, ax 3, px 1 and i 0, the pixel's centre lies 0.5 - 3 -
                            // 0.25 = -2.75 screen pixels from the anchor, so the sample's centre
                            // must lie 11 fine pixels left of the origin.
                            var f = layout.FineSample(k, px, py, i, j);
                            var cell = layout.FineCell(k);
                            int fx = f.X - cell.X, fy = f.Y - cell.Y;
                            Assert.InRange(fx, 0, layout.FineCellWidth - 1);
                            Assert.InRange(fy, 0, layout.FineCellHeight - 1);
                            // Offsets from the origin in screen pixels: the fine centre's and the picture pixel's.
                            Assert.Equal(i + 0.5f - ax - (float)px / phases, (fx + 0.5f - origin.X) / phases, 4);
                            Assert.Equal(j + 0.5f - ay - (float)py / phases, (fy + 0.5f - origin.Y) / phases, 4);
                        }
    }

    [Fact]
    public void Pictures_and_fine_cells_each_get_a_place_of_their_own_inside_their_atlas()
    {
        var layout = new PhaseLayout(300, 40, 4); // wide cells: several rows
        var seen = new HashSet<(int, int)>();
        for (int k = 0; k < Impostors.Headings; k++)
            for (int py = 0; py < 4; py++)
                for (int px = 0; px < 4; px++)
                {
                    var c = layout.Cell(k, px, py);
                    // Corners on whole multiples of the cell size mean that two cells either
                    // coincide or do not overlap, so comparing corners below is enough.
                    Assert.True(c.X % 300 == 0 && c.Y % 40 == 0 && c.X + 300 <= layout.Width && c.Y + 40 <= layout.Height, $"{c}");
                    Assert.True(seen.Add((c.X, c.Y)), $"{c} taken twice");
                }
        var fine = Enumerable.Range(0, Impostors.Headings).Select(layout.FineCell).ToArray();
        Assert.Equal(fine.Length, fine.Distinct().Count());
        Assert.All(fine, c => Assert.True(c.X + layout.FineCellWidth <= layout.FineWidth && c.Y + layout.FineCellHeight <= layout.FineHeight));
    }
}
