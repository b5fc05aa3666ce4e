/*
 * Covers the timed loading view and the frame-by-frame loading indicator. The view depends on the
 * timer service in the registry, so its tests call Timers to register one and add a Ticker to move
 * it along with the runtime's frames. The indicator needs neither: its tests mostly pass time
 * steps straight to UpdateAni and compare the sprite shown.
 */
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class LoadingScreensTests
{
    /// <summary>
    /// Replaces the whole manager registry with the timer service alone, then initialises and
    /// starts it.
    /// </summary>
    private static TimerManager Timers()
    {
        var timers = new TimerManager();
        Globals.Instance.m_managerdic = new Dictionary<string, ManagerBase> { [AppConst.TimerManager] = timers };
        timers.Init();
        timers.Play();
        return timers;
    }

    /// <summary>
    /// Passes each frame's delta time on to the registry's tick, so timers follow the time given to
    /// RunFor.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        protected override void Update() => Globals.Instance.Update(Engine.Timing.Time.DeltaTime);
    }

    [Fact]
    public void The_loading_view_hides_itself_and_fires_its_callbacks_once_two_seconds_after_it_starts()
    {
        using var g = new GameTestRuntime();
        Timers();
        new SceneObject("Ticker").AddComponent<Ticker>();
        var view = new SceneObject(AppConst.LoadingView).AddComponent<LoadingView>();
        int fired = 0;
        view.ChangeSceneEvent += () => fired++;
        g.RunFor(1.9);
        Assert.Equal(0, fired);
        Assert.Contains("Start----------->", g.Lines);
        g.RunFor(0.2);
        Assert.Equal(1, fired);
        Assert.False(view.Owner.ActiveSelf);
        Assert.Contains("ChangeScene----------->", g.Lines);
        // Three more seconds would be enough for a repeating timer to fire again, so the count of
        // 1 shows that it runs once.
        g.RunFor(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Without_callbacks_the_loading_view_logs_and_stays_visible()
    {
        using var g = new GameTestRuntime();
        Timers();
        new SceneObject("Ticker").AddComponent<Ticker>();
        var view = new SceneObject(AppConst.LoadingView).AddComponent<LoadingView>();
        g.RunFor(2.1);
        Assert.Contains("ChangeScene----------->", g.Lines);
        // The log line proves that the two seconds ended; hiding depends on there being a callback
        // to fire.
        Assert.True(view.Owner.ActiveSelf);
    }

    [Fact]
    public void A_loading_view_that_starts_before_the_timer_service_counts_from_when_the_service_exists()
    {
        using var g = new GameTestRuntime();
        new SceneObject("Ticker").AddComponent<Ticker>();
        var view = new SceneObject(AppConst.LoadingView).AddComponent<LoadingView>();
        int fired = 0;
        view.ChangeSceneEvent += () => fired++;
        g.RunFor(1);
        Assert.Empty(g.Errors);
        Timers();
        g.RunFor(1.9);
        // By now 2.9 seconds have passed since the view was created but only 1.9 since the service
        // came, so the first second did not count. The next 0.3 bring it to 2.2, past the
        // two-second mark.
        Assert.Equal(0, fired);
        g.RunFor(0.3);
        Assert.Equal(1, fired);
    }

    private static LoadingUI Indicator(int frames)
    {
        var o = new SceneObject("LoadingUI");
        var ui = o.AddComponent<LoadingUI>();
        // Each frame is a separate sprite object, so a test can tell by identity which one is
        // shown. A count of zero gives an empty array.
        ui.loadImages = Enumerable.Range(0, frames).Select(i => Sprite.FromRgba("f" + i, 1, 1, new byte[4])).ToArray();
        ui.loadingImage = o.AddComponent<Image>();
        return ui;
    }

    /// <summary>
    /// The frame is the elapsed time divided by 0.03, cut to a whole number: 0.27 gives 9, the last
    /// of ten, 0.031 gives 1, and 0.30 would give 10, so it wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.27f, 9)]
    [InlineData(0.30f, 0)]
    [InlineData(0.031f, 1)]
    public void The_indicator_shows_each_frame_for_three_hundredths_of_a_second(float at, int frame)
    {
        using var g = new GameTestRuntime();
        var ui = Indicator(10);
        ui.Show();
        ui.UpdateAni(at);
        Assert.Same(ui.loadImages[frame], ui.loadingImage!.Sprite);
    }

    [Fact]
    public void With_ten_frames_the_step_reaching_three_tenths_of_a_second_restarts_the_cycle()
    {
        using var g = new GameTestRuntime();
        var ui = Indicator(10);
        ui.Show();
        for (int i = 0; i < 3; i++) ui.UpdateAni(0.1f);
        Assert.Same(ui.loadImages[0], ui.loadingImage!.Sprite);
        // The time goes back to exactly zero at the end of a cycle. The next 0.05 then gives 0.05
        // / 0.03, about 1.67, which is frame 1.
        Assert.Equal(0f, ui._timing);
        ui.UpdateAni(0.05f);
        Assert.Same(ui.loadImages[1], ui.loadingImage.Sprite);
    }

    [Fact]
    public void Showing_the_indicator_rewinds_it_and_hiding_or_closing_it_acts_on_its_object()
    {
        using var g = new GameTestRuntime();
        var ui = Indicator(10);
        // Moves the time off zero first, so that the rewind by Show can be seen.
        ui.UpdateAni(0.2f);
        ui.Hide();
        Assert.False(ui.Owner.ActiveSelf);
        ui.Show();
        Assert.True(ui.Owner.ActiveSelf);
        Assert.Equal(0f, ui._timing);
        Assert.Same(ui.loadImages[0], ui.loadingImage!.Sprite);
        ui.Close();
        g.Frames(1);
        Assert.True(ui.Owner.IsDestroyed);
    }

    [Fact]
    public void An_indicator_without_frames_does_not_fail()
    {
        using var g = new GameTestRuntime();
        // With an empty array any frame index would be out of range, and the runtime's error list
        // has to stay empty.
        var ui = Indicator(0);
        ui.Show();
        g.Frames(3);
        Assert.Empty(g.Errors);
    }
}
