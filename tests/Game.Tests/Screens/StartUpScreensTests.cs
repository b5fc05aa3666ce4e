/*
 * Boots the whole game in a test runtime and looks at the screens after set stretches of game
 * time. The checks follow the start-up timeline: splash over loading view, loading view alone,
 * then the battle scene. Boot has to run before UIRoot or Globals is read, and the elapsed times
 * add up across calls.
 */
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class StartUpScreensTests
{
    [Fact]
    public void Start_up_shows_the_splash_then_the_loading_view_with_its_indicator()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        var root = UIRoot.Instance;
        var splash = root.Splash!;
        var loading = root.Owner.FindChild(AppConst.LoadingView)!;
        Assert.NotNull(root.GetComponent<Canvas>());
        Assert.Same(root.Transform, splash.Transform.Parent);
        Assert.Equal(root.Transform.ChildCount - 1, splash.Transform.GetSiblingIndex()); // drawn over the views

        // The splash must still be up at 0.5 s and gone by 1.2 s (0.5 + 0.7), while the loading
        // view stays active throughout.
        g.RunFor(0.5);
        Assert.True(splash.ActiveInHierarchy);
        Assert.True(loading.ActiveInHierarchy);

        g.RunFor(0.7);
        Assert.False(splash.ActiveSelf);
        Assert.True(loading.ActiveInHierarchy);
        var indicator = loading.GetComponentInChildren<LoadingUI>()!;
        Assert.Equal(LoadingFrames.Count, indicator.loadImages.Length);
        // Which frame is showing depends on the time run, so any frame of the set is accepted.
        Assert.Contains(indicator.loadingImage!.Sprite, indicator.loadImages);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_view_manager_finds_both_views_of_the_first_scene_and_the_start_panel_waits_hidden()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        g.RunFor(1.2);
        var views = Globals.Instance.uiManager!.m_viewbase;
        Assert.IsType<LoadingView>(views[AppConst.LoadingView]);
        Assert.IsType<GameStartView>(views[AppConst.GameStartView]);
        // The count catches a stray extra view that the two type checks above would miss.
        Assert.Equal(2, views.Count);
        Assert.False(views[AppConst.GameStartView].Owner.ActiveSelf);
        Assert.NotNull(Globals.Instance.audioManager!._bgSource);
    }

    [Fact]
    public void The_ui_root_and_its_views_survive_the_change_to_the_battle_scene()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        g.RunFor(1.5);
        Assert.Equal(GameScenes.Battle, g.Rt.ActiveScene);
        // The scene has already changed by now, so a live view here proves it was carried over and
        // not destroyed with the first scene.
        Assert.True(SceneObject.Alive(UIRoot.Instance.Owner.FindChild(AppConst.LoadingView)));
        Globals.Instance.uiManager!.CloseView(AppConst.LoadingView);
        Assert.False(UIRoot.Instance.Owner.FindChild(AppConst.LoadingView)!.ActiveSelf);
    }
}
