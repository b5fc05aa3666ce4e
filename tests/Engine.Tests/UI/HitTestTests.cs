/*
 * Checks which graphic a pointer position hits when several overlap. Each test stacks boxes over
 * the middle of a 450 by 1000 screen, then changes one property at a time and asks the UI system
 * again, so every assertion depends on the state left by the steps before it.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

[Collection("engine")]
public sealed class HitTestTests
{
    [Fact]
    public void The_topmost_raycast_target_wins_by_sorting_order_then_sibling_order()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var centre = new Vector2(225, 500);
        var high = Ui.Canvas("High", sortingOrder: 5);
        var low = Ui.Canvas("Low", sortingOrder: 0); // made later, still below
        var highImage = Box(high.Transform, "highImage", new(0.5f), Vector2.Zero, new(300, 300));
        // Both boxes cover the same area, so only their order under the canvas separates them: the
        // later sibling is in front.
        var lowBack = Box(low.Transform, "lowBack", new(0.5f), Vector2.Zero, new(300, 300));
        var lowFront = Box(low.Transform, "lowFront", new(0.5f), Vector2.Zero, new(300, 300));
        // The label is a later sibling than highImage and covers it, so it would win the first
        // raycast if it were a target.
        var label = Ui.Label(high.Transform, "caption", "Hello", 40);
        label.RectTransform.Place(new(0.5f), Vector2.Zero, new(300, 300)); // labels let the pointer through
        var ui = UISystem.Current;

        Assert.Same(highImage, ui.Raycast(centre));
        highImage.RaycastTarget = false;
        Assert.Same(lowFront, ui.Raycast(centre));
        lowFront.Owner.SetActive(false);
        Assert.Same(lowBack, ui.Raycast(centre));
        low.SortingOrder = -1;
        highImage.RaycastTarget = true;
        lowFront.Owner.SetActive(true);
        // The full list runs front to back: order 5 first, then the two siblings of the canvas at
        // -1, the later one leading.
        Assert.Equal(new Engine.UI.Graphic[] { highImage, lowFront, lowBack }, ui.RaycastAll(centre));
        Assert.Null(ui.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_rises_above_other_canvases()
    {
        using var t = new TestRuntime();
        using var screen = SetScreen(450, 1000);
        var root = Ui.Canvas("Root", sortingOrder: 0);
        var middle = Ui.Canvas("Middle", sortingOrder: 50);
        var cover = Box(middle.Transform, "cover", new(0.5f), Vector2.Zero, new(750, 1700));
        // With its own order of 100 it beats Middle at 50, although its parent Root is at 0. Once
        // the override is off, Root's 0 counts and the cover wins.
        var warningCanvas = Ui.Canvas("Warning", sortingOrder: 100, parent: root.Transform);
        var warning = Box(warningCanvas.Transform, "panel", new(0.5f), Vector2.Zero, new(400, 300));
        var ui = UISystem.Current;

        Assert.Same(warning, ui.Raycast(new Vector2(225, 500)));
        warningCanvas.OverrideSorting = false; // back in its parent's order, under the middle canvas
        Assert.Same(cover, ui.Raycast(new Vector2(225, 500)));
    }
}
