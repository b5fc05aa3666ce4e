/*
 * Tests the view manager against a small hand-built canvas, without booting the game. Canvas lays
 * out two real views, a child that is no view and a view nested one level too deep, then runs Init
 * so that the manager's table is filled. RecordingView keeps the data it is shown, which lets the
 * tests see whether a call reached a view. The last two tests cover the camera lookup and
 * duplicate names.
 */
using Engine.Scene;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class ViewManagerTests
{
    private sealed class RecordingView : ViewBase
    {
        /// <summary>
        /// Null data is recorded too, so an empty list proves that ShowView was not called at all.
        /// </summary>
        public readonly List<ViewDataBase?> Shown = new();
        public override void ShowView(ViewDataBase? data) => Shown.Add(data);
    }

    private sealed class NotAView : Behaviour { }

    /// <summary>
    /// "Plain" and "Nested" are decoys: one sits directly under the canvas but has no view, the
    /// other has a view but sits under "Group". Init must skip both.
    /// </summary>
    private static (UIManager manager, RecordingView loading, RecordingView start) Canvas()
    {
        var canvas = new SceneObject("Canvas");
        var loading = new SceneObject(AppConst.LoadingView, canvas.Transform).AddComponent<RecordingView>();
        var start = new SceneObject(AppConst.GameStartView, canvas.Transform).AddComponent<RecordingView>();
        new SceneObject("Plain", canvas.Transform).AddComponent<NotAView>();
        var nested = new SceneObject("Group", canvas.Transform);
        new SceneObject("Nested", nested.Transform).AddComponent<RecordingView>();
        var m = new UIManager(canvas.Transform);
        m.Init();
        return (m, loading, start);
    }

    [Fact]
    public void Init_finds_the_views_that_are_direct_children_of_the_canvas_by_object_name()
    {
        using var g = new GameTestRuntime();
        var (m, loading, start) = Canvas();
        // The comparison is ordered, so the keys must come out in the order of the children as
        // well as match by name.
        Assert.Equal(new[] { AppConst.LoadingView, AppConst.GameStartView }, m.m_viewbase.Keys);
        Assert.Same(loading, m.m_viewbase[AppConst.LoadingView]);
        Assert.Same(start, m.m_viewbase[AppConst.GameStartView]);
    }

    [Fact]
    public void Unknown_names_show_and_close_nothing()
    {
        using var g = new GameTestRuntime();
        var (m, loading, start) = Canvas();
        // An object of this name exists with a view on it, but it is not a direct child, so it is
        // as unknown to the manager as a name that exists nowhere.
        Assert.Null(m.ShowView("Nested", new ViewDataBase()));
        Assert.Null(m.ShowView("NoSuchView", null));
        m.CloseView("NoSuchView");
        // The object exists but was never registered, so closing it by name must do nothing and
        // must not throw.
        m.CloseView("Plain");
        Assert.True(loading.Owner.ActiveSelf && start.Owner.ActiveSelf);
        Assert.Empty(loading.Shown);
        Assert.Empty(start.Shown);
    }

    [Fact]
    public void A_closed_view_is_hidden_and_showing_it_again_activates_it_with_the_new_data()
    {
        using var g = new GameTestRuntime();
        var (m, loading, _) = Canvas();
        m.CloseView(AppConst.LoadingView);
        Assert.False(loading.Owner.ActiveSelf);

        var data = new ViewDataBase();
        Assert.Same(loading, m.ShowView(AppConst.LoadingView, data));
        Assert.True(loading.Owner.ActiveSelf);
        Assert.Same(data, Assert.Single(loading.Shown));
    }

    [Fact]
    public void The_ui_camera_is_the_first_under_the_canvas_and_is_kept()
    {
        using var g = new GameTestRuntime();
        var (m, loading, _) = Canvas();
        // A lookup that finds nothing must not be remembered, or the camera added next would be
        // missed.
        Assert.Null(m.UIcamere);
        // The camera hangs under a view, not directly under the canvas, so the search has to go
        // deeper than the view lookup does.
        var cam = new SceneObject("UICamera", loading.Transform).AddComponent<Engine.Rendering.Camera>();
        Assert.Same(cam, m.UIcamere);
        new SceneObject("Second", m.m_canvas).AddComponent<Engine.Rendering.Camera>();
        Assert.Same(cam, m.UIcamere);
    }

    [Fact]
    public void Two_views_with_one_name_make_Init_fail()
    {
        using var g = new GameTestRuntime();
        var canvas = new SceneObject("Canvas");
        new SceneObject("Twin", canvas.Transform).AddComponent<RecordingView>();
        new SceneObject("Twin", canvas.Transform).AddComponent<RecordingView>();
        // Assert.Throws wants this exact type. Dictionary.Add throws ArgumentException on a
        // duplicate key, so letting such an exception through would fail here.
        Assert.Throws<InvalidOperationException>(() => new UIManager(canvas.Transform).Init());
    }
}
