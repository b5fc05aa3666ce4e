/*
 * Tests the UI root on its own, without booting the game: Root builds a bare object with a canvas,
 * and each test asks it for panels. Panels are created from store templates on the first show and
 * reused later, which the tests prove by comparing instances and by counting children that carry
 * the panel type. Root registers the catalog first because the templates come from there.
 */
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class UIRootTests
{
    /// <summary>A panel type no template carries.</summary>
    private sealed class FakeHud : Behaviour, UIInterface
    {
        public void Show() => Owner.SetActive(true);
        public void Hide() => Owner.SetActive(false);
        public void Close() => SceneObject.Destroy(Owner);
    }

    /// <summary>
    /// Call this inside a GameTestRuntime. The rect and canvas are added before UIRoot, so they are
    /// already on the object when that component arrives.
    /// </summary>
    private static UIRoot Root()
    {
        ContentCatalog.RegisterAll();
        var o = new SceneObject("UIRoot");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o.AddComponent<UIRoot>();
    }

    /// <summary>
    /// Looks at direct children alone, which is where panels are parented; a panel nested deeper
    /// would not be counted.
    /// </summary>
    private static int Count<T>(UIRoot root) where T : class =>
        root.Transform.Children.Count(c => c.Owner.GetComponent<T>() != null);

    [Fact]
    public void The_loading_indicator_is_made_once_then_shown_and_hidden()
    {
        using var g = new GameTestRuntime();
        var root = Root();
        root.HideLoadingUI(); // nothing to hide yet
        Assert.Equal(0, Count<LoadingUI>(root));

        root.ShowLoadingUI();
        var ui = root.FindUI<LoadingUI>()!;
        Assert.True(ui.Owner.ActiveSelf);
        Assert.Equal(LoadingFrames.Count, ui.loadImages.Length);
        // No frame has run since the show, so the animation must still be on its first image.
        Assert.Same(ui.loadImages[0], ui.loadingImage!.Sprite);
        Assert.Same(root.Transform, ui.Transform.Parent);

        root.HideLoadingUI();
        Assert.False(ui.Owner.ActiveSelf);
        root.ShowLoadingUI();
        // Showing after a hide must bring back the same object; the count after it rules out a
        // second copy beside it.
        Assert.Same(ui, root.FindUI<LoadingUI>());
        Assert.Equal(1, Count<LoadingUI>(root));
        g.Frames(5);
        Assert.NotSame(ui.loadImages[0], ui.loadingImage.Sprite); // it animates
    }

    [Fact]
    public void The_hud_is_made_once_and_keeps_its_first_camera()
    {
        using var g = new GameTestRuntime();
        var root = Root();
        var first = new SceneObject("Main Camera").AddComponent<Camera>();
        var second = new SceneObject("Other Camera").AddComponent<Camera>();
        root.ShowGameViewUI(first);
        // The repeated call reuses the existing HUD and its camera argument is ignored, so the HUD
        // keeps the first one.
        root.ShowGameViewUI(second);
        var hud = root.FindUI<GameView>()!;
        Assert.Equal(1, Count<GameView>(root));
        Assert.Same(first, hud.MainCamera);
        Assert.True(hud.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_a_panel_template_nothing_is_made()
    {
        using var g = new GameTestRuntime();
        var root = Root();
        Assert.Null(root.LoadUI<FakeHud>("UtilityUI/NoSuchPanel"));
        // This template does exist but lacks the requested component, a different failure from the
        // missing path above. Both must give null, and the final check shows that no half-made
        // instance stays under the root.
        AssetStore.Register("UtilityUI/Bare", SceneObject.CreateTemplate("Bare")); // no panel on it
        Assert.Null(root.LoadUI<FakeHud>("UtilityUI/Bare"));
        Assert.Empty(root.Transform.Children);
    }

    [Fact]
    public void The_no_network_warning_sorts_by_its_own_canvas_and_its_ok_button_puts_it_away()
    {
        using var g = new GameTestRuntime();
        var root = Root();
        root.ShowNoNetWarningUI();
        var warning = root.FindUI<NoNetWarningUI>()!;
        var canvas = warning.GetComponent<Canvas>()!;
        Assert.Equal(UtilityPanels.WarningSortingOrder, canvas.SortingOrder);
        // The sorting order is checked right after the show, the override flag after a frame has
        // run.
        g.Frames(1);
        Assert.True(canvas.OverrideSorting);

        // The slash makes FindChild walk down a path: first the card, then the button inside it.
        var ok = warning.Owner.FindChild(NoNetWarningUI.CardName + "/" + NoNetWarningUI.OkButtonName)!.GetComponent<Button>()!;
        ok.OnClick.Invoke();
        Assert.False(warning.Owner.ActiveSelf);
        // Pressing OK deactivates the warning without destroying it, so this show reactivates the
        // same panel and the count stays at one.
        root.ShowNoNetWarningUI();
        Assert.True(warning.Owner.ActiveSelf);
        Assert.Equal(1, Count<NoNetWarningUI>(root));
    }
}
