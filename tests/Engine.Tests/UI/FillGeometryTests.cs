/*
 * Checks the shapes drawn for partly filled images by measuring them instead of comparing vertex
 * lists. The radial tests ask RadialFill for a polygon in the unit square and sum its triangles
 * with FanArea. The image test builds a whole mesh in a 200 by 100 rectangle and sums its
 * triangles directly, also tracking the bounds to see which side the fill starts from. Both sums
 * rest on Cross, which gives twice a triangle's signed area.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Drawing;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

[Collection("engine")]
public sealed class FillGeometryTests
{
    // A square's area swept from its centre is proportional to the angle at every eighth of a turn.
    [Theory]
    [InlineData(0.125f, 2, true, 1f, 1f)]       // from the top, clockwise, to the top-right corner
    [InlineData(0.25f, 2, true, 1f, 0.5f)]      // a quarter: to the right edge
    [InlineData(0.5f, 0, true, 0.5f, 1f)]       // half from the bottom: to the top
    [InlineData(0.25f, 1, false, 0.5f, 1f)]     // from the right, counter-clockwise
    [InlineData(0.75f, 3, true, 0.5f, 0f)]      // from the left, clockwise, three quarters: to the bottom
    [InlineData(0.375f, 0, false, 1f, 1f)]      // from the bottom, counter-clockwise: the top-right corner
    public void Radial_fill_sweeps_its_share_of_the_turn(float amount, int origin, bool clockwise, float endX, float endY)
    {
        var pts = new List<Vector2>();
        // The list receives the centre first, then points along the square's edge up to the end of
        // the sweep. For 0.125 from the top that is (0.5, 0.5), (0.5, 1), (1, 1), whose area is
        // 0.5 * 0.5 / 2 = 0.125.
        RadialFill.Polygon(amount, origin, clockwise, pts);
        Assert.Equal(new Vector2(0.5f, 0.5f), pts[0]);
        Assert.Equal(endX, pts[^1].X, 4);
        Assert.Equal(endY, pts[^1].Y, 4);
        Assert.Equal(amount, FanArea(pts), 4);
    }

    [Fact]
    public void Radial_fill_ends_on_the_ray_at_amount_times_a_turn()
    {
        var pts = new List<Vector2>();
        RadialFill.Polygon(0.6f, 2, true, pts); // from the top, clockwise: 90° − 216° = −126°
        var end = pts[^1] - new Vector2(0.5f);
        Assert.Equal(-126f, MathF.Atan2(end.Y, end.X) * 180 / MathF.PI, 2);
        Assert.True(Math.Abs(end.X) == 0.5f || Math.Abs(end.Y) == 0.5f, "the end lies on the square's edge");
        // The list still holds the previous polygon, so an empty result also proves that Polygon
        // clears what it is given.
        RadialFill.Polygon(0, 2, true, pts);
        Assert.Empty(pts);
        RadialFill.Polygon(1, 2, true, pts);
        Assert.Equal(1f, FanArea(pts), 4);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 0.6f)]
    [InlineData(FillMethod.Horizontal, 1, 0.35f)]
    [InlineData(FillMethod.Vertical, 1, 0.8f)]
    public void A_filled_image_covers_its_fill_amount_of_the_rectangle(FillMethod method, int origin, float amount)
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        // A sliced sprite: the bar-style fills clip each slice rather than squashing the corners.
        var img = Ui.Image(canvas.Transform, "gauge", Color.White, UiSprites.RoundedRect(24));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var rect = new Rect(-100, -50, 200, 100);
        var mesh = new List<UiVertex>();
        ImageGeometry.Build(img, rect, mesh);

        float area = 0;
        // Starting from the opposite extremes lets the first vertex set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The mesh is a plain triangle list: three consecutive vertices each, with no index
        // buffer.
        for (int i = 0; i < mesh.Count; i += 3)
        {
            // Abs makes the sum independent of winding, but overlapping triangles would count
            // twice and so fail the area check.
            area += Math.Abs(Cross(mesh[i + 1].Position - mesh[i].Position, mesh[i + 2].Position - mesh[i].Position)) / 2;
            foreach (var v in new[] { mesh[i], mesh[i + 1], mesh[i + 2] }) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        }
        if (method == FillMethod.Radial360 && amount < 1) Assert.Equal(amount * 20000, area, 0); // exact at a quarter
        else Assert.Equal(amount * 20000, area, 1);
        // Origin 0 grows from the left, so 0.6 spans -100 to 20; origin 1 grows from the right, so
        // 0.35 spans 30 to 100.
        if (method == FillMethod.Horizontal)
            Assert.Equal(origin == 0 ? (-100f, -100f + 200 * amount) : (100f - 200 * amount, 100f), (min.X, max.X));
        // This expects growth from the high-Y edge, which suits origin 1: 0.8 spans -30 to 50. A
        // vertical case with another origin needs its own bounds.
        if (method == FillMethod.Vertical)
            Assert.Equal((50f - 100 * amount, 50f), (min.Y, max.Y));
    }

    [Fact]
    public void Fill_amount_is_clamped()
    {
        using var t = new TestRuntime();
        var img = Ui.Image(Ui.Canvas().Transform, "i", Color.White);
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.3f;
        Assert.Equal(0f, img.FillAmount);
        // NaN fails every comparison, so an ordinary min/max clamp can let it through; the setter
        // has to turn it into 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Splits the polygon into triangles that share the first point. Fewer than three points give
    /// 0.
    /// </summary>
    private static float FanArea(List<Vector2> pts)
    {
        float a = 0;
        for (int i = 1; i + 1 < pts.Count; i++) a += Math.Abs(Cross(pts[i] - pts[0], pts[i + 1] - pts[0])) / 2;
        return a;
    }
}
