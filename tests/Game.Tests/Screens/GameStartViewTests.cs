/*
 * Checks the start panel on the layout the launch scene uses: the play button, the level label and
 * the window's scaling. View builds the panel under a bare canvas and runs one frame so that it
 * has started before a test touches it. ShowView then hands over the stage and the start action,
 * and the tests click the button directly or let time run for the animation.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class GameStartViewTests
{
    /// <summary>
    /// Only the id is filled in, which is the value the level label is made from.
    /// </summary>
    private static StageConfig Stage(int id)
    {
        var row = new StageConfig();
        row.InitData(new Dictionary<string, object?> { ["id"] = id });
        return row;
    }

    /// <summary>The start panel as the first scene builds it, under a bare root, started.</summary>
    private static GameStartView View(GameTestRuntime g)
    {
        ContentCatalog.RegisterAll();
        var root = new SceneObject("UIRoot");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var view = LaunchLayout.BuildGameStartView(root.Transform);
        view.Owner.SetActive(true);
        g.Frames(1);
        return view;
    }

    [Fact]
    public void Play_calls_the_start_action_once_per_showing()
    {
        using var g = new GameTestRuntime();
        var view = View(g);
        var stage = Stage(4);
        var calls = new List<StageConfig?>();
        var data = new GameStartViewData { startGameAction = calls.Add, levelcfg = stage };

        view.ShowView(data);
        view.playBtn!.OnClick.Invoke();
        view.playBtn.OnClick.Invoke();
        Assert.Same(stage, Assert.Single(calls));

        // A click uses up the start action for that showing; showing the same data again makes it
        // available once more.
        view.ShowView(data);
        view.playBtn.OnClick.Invoke();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Showing_names_the_level_and_scales_the_window_in()
    {
        using var g = new GameTestRuntime();
        var view = View(g);
        Assert.Equal(Vector3.Zero, view.window!.LocalScale);
        view.ShowView(new GameStartViewData { levelcfg = Stage(12) });
        Assert.Equal("Level12", view.levelText!.Text);
        g.RunFor(0.25);
        Assert.Equal(Vector3.One, view.window.LocalScale);
    }

    [Fact]
    public void Data_of_another_kind_keeps_nothing_and_play_then_does_nothing()
    {
        using var g = new GameTestRuntime();
        var view = View(g);
        int calls = 0;
        view.ShowView(new GameStartViewData { startGameAction = _ => calls++, levelcfg = Stage(2) });
        // The plain base type is not the data this view expects. It drops the earlier data, and
        // the action with it, but leaves the label as it was.
        view.ShowView(new ViewDataBase());
        Assert.Null(view.mViewData);
        view.playBtn!.OnClick.Invoke();
        Assert.Equal(0, calls);
        Assert.Equal("Level2", view.levelText!.Text);
    }

    [Fact]
    public void Closing_hides_the_view_and_folds_the_window_away()
    {
        using var g = new GameTestRuntime();
        var view = View(g);
        var canvas = view.Owner.Parent!.Transform;
        // The manager gets the view's own parent, so showing by name acts on this very panel.
        var m = new UIManager(canvas);
        m.Init();
        m.ShowView(AppConst.GameStartView, new GameStartViewData { levelcfg = Stage(1) });
        g.RunFor(0.1); // halfway through the scale-in
        m.CloseView(AppConst.GameStartView);
        // The window must end at zero even though closing interrupts the scale-in; a scale-in
        // still running would leave it partly open.
        g.RunFor(0.3);
        Assert.False(view.Owner.ActiveSelf);
        Assert.Equal(Vector3.Zero, view.window!.LocalScale);
    }
}
