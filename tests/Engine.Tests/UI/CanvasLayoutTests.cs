/*
 * Checks the canvas layout as numbers: window size to scale, anchors to screen rectangles, and
 * conversions between screen, world and local points. The tests fix a window size with SetScreen,
 * build nodes under a canvas and read back GetScreenRect or the anchored position. Most use a 450
 * × 1000 window, where one canvas unit is 0.6 pixels, so expected pixels are canvas units times
 * 0.6. Screen y grows upwards. SetScreen comes before the canvas, and its result is disposed at
 * the end of the test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

[Collection("engine")]
public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(450, 1000, 0.6f, 750f, 1666.667f)]        // the default window: width decides
    [InlineData(1280, 720, 0.432692f, 2958.222f, 1664f)]   // landscape: height decides, the canvas widens
    [InlineData(1500, 3328, 2f, 750f, 1664f)]              // exactly twice the reference
    public void The_whole_reference_area_fits_the_window(int w, int h, float scale, float canvasW, float canvasH)
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(w, h);
        var canvas = Ui.Canvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
        // With the smaller scale, the canvas can exceed the reference area in one direction but
        // never fall short of it; the margin only absorbs float error.
        Assert.True(canvas.Size.X >= 750 - 1e-3 && canvas.Size.Y >= 1664 - 1e-3);
        var full = canvas.RectTransform.GetScreenRect();
        Assert.Equal(new Rect(0, 0, w, h), Round(full));
    }

    // Window 450 × 1000: 0.6 pixels per canvas unit, canvas 750 × 1666.67.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, -50f, -100f, -300f, 30f, 60f, 390f, 820f)]   // stretched with margins
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 100f, 200f, 100f, 165f, 530f, 120f, 60f)] // centred, raised
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 12f, 952f, 60f, 30f)]          // hung from the top-left corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -40f, 80f, 12f, 24f, 426f, 48f)]          // a bar stretched along the bottom
    public void Anchors_pivot_and_offsets_give_the_screen_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float width, float height)
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var rt = Ui.Node(canvas.Transform, "r");
        rt.AnchorMin = new(aminX, aminY);
        rt.AnchorMax = new(amaxX, amaxY);
        rt.Pivot = new(px, py);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sdX, sdY);
        Assert.Equal(new Rect(x, y, width, height), Round(rt.GetScreenRect()));
    }

    [Fact]
    public void Rotation_and_scale_act_about_the_pivot_and_carry_to_children()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var parent = Ui.Node(canvas.Transform, "p").Place(new(0.5f), Vector2.Zero, new(200, 100));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Stretched over the parent and given no turn or scale of its own, so whatever its screen
        // rectangle shows comes from the parent.
        var child = Ui.Node(parent.Transform, "c").Stretch();
        // 200 × 100 doubled and turned a quarter: 200 wide, 400 tall canvas units around the centre.
        var r = Round(child.GetScreenRect());
        // In pixels that is 120 × 240 around the window's centre at 225, 500.
        Assert.Equal(new Rect(225 - 60, 500 - 120, 120, 240), r);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_back()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var bar = Ui.Node(canvas.Transform, "bar").Place(new(0.5f), new(0, -200), new(700, 80));
        var needle = Ui.Node(bar.Transform, "needle").Place(new(0.5f), Vector2.Zero, new(12, 90));

        // A tween of local x (the swinging needle) is read back as the anchored x.
        var lp = needle.Transform.LocalPosition;
        // Shifts from the current value, so the needle keeps its y and z and only the anchored x
        // should change.
        needle.Transform.LocalPosition = lp with { X = lp.X - 243 };
        Assert.Equal(-243f, needle.AnchoredPosition.X, 3);
        Assert.Equal(0f, needle.AnchoredPosition.Y, 3);

        // And setting the anchored position is visible on the transform at once.
        needle.AnchoredPosition = new(316.7f, 0);
        Assert.Equal(316.7f, needle.Transform.LocalPosition.X, 3);

        // A world position (what a screen-to-world conversion gives) lands the rectangle there.
        Assert.True(RectUtil.ScreenPointToWorldPointInRectangle(bar, new Vector2(100, 300), out var world));
        needle.Transform.Position = world;
        Assert.Equal(new Vector2(100, 300), Round(needle.GetScreenRect().Center));
    }

    [Fact]
    public void A_rectangle_moved_while_its_group_is_hidden_keeps_the_move_when_shown()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var group = Ui.Node(canvas.Transform, "group").Stretch();
        // Hidden before the bar is created, so the bar is placed and then moved without having
        // been active.
        group.Owner.SetActive(false);
        var bar = Ui.Node(group.Transform, "bar").Place(new(0.5f), new(0, -520), new(250, 40));
        t.Frames(1);

        // Placed by a world position before it was ever shown (health bars over the castles).
        Assert.True(RectUtil.ScreenPointToWorldPointInRectangle(bar, new Vector2(225, 255), out var world));
        bar.Transform.Position = world;
        group.Owner.SetActive(true);
        t.Frames(2);
        // The placed position would put the centre at (833.33 - 520) × 0.6 = 188 pixels. A y of
        // 255 shows that the later move won and was not undone when the group came on.
        Assert.Equal(new Vector2(225, 255), Round(bar.GetScreenRect().Center));
    }

    [Fact]
    public void Edge_anchored_widgets_keep_their_anchored_position_when_the_window_changes()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        // Anchor and pivot are both the upper right corner, so an offset of -20, -20 leaves a gap
        // of 20 canvas units to both edges.
        var badge = Ui.Node(canvas.Transform, "badge").Place(new(1, 1), new(-20, -20), new(100, 100));
        t.Frames(1);
        using var resized = SetScreen(1280, 720);
        t.Frames(1);
        Assert.Equal(new Vector2(-20, -20), badge.AnchoredPosition);
        var r = badge.GetScreenRect();
        float s = canvas.ScaleFactor;
        // The offset stays the same in canvas units, but its size in pixels follows the new scale:
        // 20 × 0.4327 is about 8.65 pixels from the edge.
        Assert.Equal(1280 - 20 * s, r.XMax, 2);
        Assert.Equal(720 - 20 * s, r.YMax, 2);
    }

    [Fact]
    public void Screen_point_converts_into_a_turned_scaled_rectangle()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var rt = Ui.Node(canvas.Transform, "r").Place(new(0.5f), Vector2.Zero, new(200, 100));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // 30 pixels above the centre is 50 canvas units up, which is +x in the quarter-turned rectangle.
        Assert.True(RectUtil.ScreenPointToLocalPointInRectangle(rt, new Vector2(225, 530), out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.True(RectUtil.RectangleContainsScreenPoint(rt, new Vector2(225, 530)));
        // 40 pixels to the right are 66.7 units. After the quarter turn that runs along the
        // rectangle's height, which reaches only 50 from the centre; without the turn the point
        // would be inside the half width of 100.
        Assert.False(RectUtil.RectangleContainsScreenPoint(rt, new Vector2(225 + 40, 500)));

        // A scale of 0 flattens the rectangle, so no single local point matches the screen point
        // and the conversion reports failure.
        rt.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(RectUtil.ScreenPointToLocalPointInRectangle(rt, new Vector2(225, 530), out _));
    }

    [Fact]
    public void Native_size_is_the_sprite_size_in_canvas_units()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas.Transform, "icon", Color.White, Engine.UI.Drawing.UiSprites.Circle(128));
        // Stretching first makes the image as large as the canvas, so SetNativeSize has to
        // overcome the anchors as well as set a size. The result is 128 canvas units, not 128
        // pixels.
        img.RectTransform.Stretch();
        img.SetNativeSize();
        Assert.Equal(new Vector2(128, 128), img.RectTransform.Size);
    }

    /// <summary>
    /// Two decimals hide the float error of scaling by values such as 0.6, so rectangles can be
    /// compared for equality with numbers worked out by hand.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
