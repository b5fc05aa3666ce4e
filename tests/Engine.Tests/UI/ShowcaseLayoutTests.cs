/*
 * Builds the showcase screen at three window sizes and checks the resulting screen rectangles. The
 * top bar, panel and ribbon must lie inside the window, and the panel's parts must follow each
 * other downwards without overlap.
 */
using Engine.UI;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

[Collection("engine")]
public sealed class ShowcaseLayoutTests
{
    [Theory]
    [InlineData(450, 1000)]
    [InlineData(1280, 720)]
    [InlineData(390, 844)]
    public void Nothing_is_cut_off_or_overlapping_in_portrait_or_landscape(int w, int h)
    {
        using var t = new TestRuntime();
        using var size = SetScreen(w, h);
        var s = UiShowcase.Build();
        t.Frames(2);
        var screen = new Rect(0, 0, w, h);
        var rects = new[] { s.TopBar.GetScreenRect(), s.Panel.RectTransform.GetScreenRect(), s.Ribbon.RectTransform.GetScreenRect() };
        // The 0.01 margin absorbs rounding in the scaled coordinates.
        foreach (var r in rects)
            Assert.True(r.XMin >= -0.01f && r.YMin >= -0.01f && r.XMax <= w + 0.01f && r.YMax <= h + 0.01f, $"{r} leaves the {screen}");

        // The panel's parts, top to bottom, stay apart; the top bar stays clear of the ribbon.
        var column = new[] { s.Ribbon.RectTransform, s.Gauge.RectTransform, s.Reward.RectTransform, Rt(s.Claim), Rt(s.Continue) };
        // Comparing neighbours is enough: if each part sits above the next, parts further apart
        // are separated too. The array must therefore stay in top-to-bottom order.
        for (int i = 0; i + 1 < column.Length; i++)
        {
            var a = column[i].GetScreenRect();
            var b = column[i + 1].GetScreenRect();
            Assert.False(a.Overlaps(b), $"{column[i].Name} {a} overlaps {column[i + 1].Name} {b}");
            // Screen Y grows upwards, so the upper part's lowest edge is compared with the lower
            // part's highest.
            Assert.True(a.YMin >= b.YMax - 0.01f, $"{column[i].Name} should sit above {column[i + 1].Name}");
        }
        Assert.False(s.TopBar.GetScreenRect().Overlaps(s.Ribbon.RectTransform.GetScreenRect()));
    }

    private static RectTransform Rt(Button b) => b.GetComponent<RectTransform>()!;
}
