/*
 * Tests how the simulated ad overlays are placed and how they take pointer input from the game.
 * The layout theory works on pure numbers; the other tests start the ads in an SdkScope, show one
 * and step frames until its overlay or banner is up. ScreenScope sets the window size and feeds a
 * scripted pointer, aimed in canvas coordinates through the same layout. A press takes effect when
 * a frame runs, so each one is followed by a frame step, and it must be released before the next
 * can count as new.
 */
using System.Numerics;
using Engine.Inputs;
using Engine.Platform;

namespace DiceSiege.Tests;

[Collection("game")]
public class AdOverlayTests
{
    [Theory]
    [InlineData(750, 1664)]
    [InlineData(450, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(300, 2000)]
    public void The_reference_canvas_fits_the_window_centred_and_banners_sit_at_its_bottom_centre(int w, int h)
    {
        // The layout scales the canvas evenly until one side fits. Whatever is left over is split
        // in two equal margins, which the two equations on X and Y check.
        var l = AdOverlayLayout.For(w, h);
        var canvas = l.ToScreen(new CanvasRect(0, 0, AdOverlayLayout.CanvasWidth, AdOverlayLayout.CanvasHeight));
        // One side fills the window, the other is centred inside it.
        Assert.True(System.Math.Abs(canvas.Width - w) < 0.01f || System.Math.Abs(canvas.Height - h) < 0.01f);
        Assert.True(canvas.Width <= w + 0.01f && canvas.Height <= h + 0.01f);
        Assert.Equal(w - canvas.X - canvas.Width, canvas.X, 2);
        Assert.Equal(h - canvas.Y - canvas.Height, canvas.Y, 2);

        foreach (var size in new[] { BannerAdSize.Width320Height50, BannerAdSize.Width300Height250 })
        {
            var b = l.ToScreen(AdOverlayLayout.Banner(size));
            Assert.Equal(canvas.Y + canvas.Height, b.Y + b.Height, 2);
            Assert.Equal(w / 2f, b.X + b.Width / 2f, 2);
            // The banner keeps its shape after scaling: 320 by 50 must stay 6.4 wide to high, and
            // 300 by 250 must stay 1.2.
            Assert.Equal(size.Width / (float)size.Height, b.Width / b.Height, 3);
        }

        // A pointer (origin bottom left) over a canvas point maps back to it.
        var target = new Vector2(600, 180);
        // Canvas y grows downwards and pointer y upwards, hence the subtraction from h. With a
        // scale of 1 and no offsets, the target (600, 180) in a window 1664 high lies at pointer
        // (600, 1484).
        var onScreen = new Vector2(l.OffsetX + target.X * l.Scale, h - (l.OffsetY + target.Y * l.Scale));
        var back = l.PointerToCanvas(onScreen);
        Assert.Equal(target.X, back.X, 2);
        Assert.Equal(target.Y, back.Y, 2);
    }

    private sealed class ScreenScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the sizes from before
        /// the scope changed them, ready for Dispose.
        /// </summary>
        private readonly int _w = Screen.Width, _h = Screen.Height;
        public ScriptedInput Input { get; } = new();

        public ScreenScope(int w, int h)
        {
            Screen.Width = w;
            Screen.Height = h;
            // The full name is needed because the Input property of this class hides the static
            // class here.
            Engine.Inputs.Input.Source = Input;
        }

        /// <summary>Puts the pointer over a canvas point.</summary>
        public void PointAt(Vector2 canvas)
        {
            // The layout is taken from the current screen size on each call, and the formula is
            // the inverse of PointerToCanvas.
            var l = AdOverlayLayout.ForScreen();
            Input.Position = new Vector2(l.OffsetX + canvas.X * l.Scale, Screen.Height - (l.OffsetY + canvas.Y * l.Scale));
        }

        public void Dispose()
        {
            Screen.Width = _w;
            Screen.Height = _h;
        }
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void A_click_on_the_close_button_closes_the_interstitial_and_the_game_never_sees_the_press()
    {
        using var s = new SdkScope();
        using var screen = new ScreenScope(1280, 1024);
        s.StartAds();
        var answers = new List<bool>();
        InterstitialAD.Instance.Show(answers.Add);
        // The ad appears some time after Show, so the test steps until the overlay exists, for 5
        // seconds at most.
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);
        var overlay = MediationSdk.ActiveOverlay!;

        // Elsewhere on the ad: taken from the game, the ad stays.
        screen.PointAt(new Vector2(375, 900));
        screen.Input.Press();
        s.Frames(1);
        // The press is claimed for the overlay, and the game's own button query must report
        // nothing in the same frame.
        Assert.True(Input.PointerClaimed);
        Assert.False(Input.GetMouseButtonDown(0));
        screen.Input.Release();
        s.Frames(2);

        // The close button does nothing until the countdown has run out.
        screen.PointAt(Centre(AdOverlayLayout.CloseButton));
        screen.Input.Press();
        s.Frames(1);
        Assert.True(overlay.IsOpen);
        screen.Input.Release();
        // The pointer stays on the button during the wait, so the next press differs from the
        // refused one in its timing alone.
        s.RunFor(AdNetworkSimulation.InterstitialCountdown);

        screen.Input.Press();
        s.Frames(1);
        Assert.False(overlay.IsOpen);
        // The overlay is already closed in this frame, yet the press that closed it must still be
        // hidden from the game, or it would hit whatever lies beneath.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButton(0));
        screen.Input.Release();
        s.Frames(2);
        // One true and nothing more: the callback ran exactly once, although the button was
        // pressed twice.
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void Skipping_a_video_by_its_button_closes_it_without_the_reward()
    {
        using var s = new SdkScope();
        using var screen = new ScreenScope(450, 1000);
        s.StartAds();
        var answers = new List<bool>();
        RewardedVideoAD.Instance.Show(answers.Add);
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);

        // No countdown is waited out here: the button works on a video at once, and leaving early
        // answers false.
        screen.PointAt(Centre(AdOverlayLayout.CloseButton));
        screen.Input.Press();
        s.Frames(3);

        Assert.Null(MediationSdk.ActiveOverlay);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void A_press_on_a_banner_is_taken_and_one_beside_it_is_not()
    {
        using var s = new SdkScope();
        using var screen = new ScreenScope(900, 1600);
        s.StartAds();
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
        s.RunUntil(() => MediationSdk.IsBannerVisible(SdkScope.Banner), 5);

        screen.PointAt(new Vector2(40, 1640)); // same height, left of the banner
        screen.Input.Press();
        s.Frames(1);
        Assert.False(Input.PointerClaimed);
        Assert.True(Input.GetMouseButtonDown(0));
        // Without this release the second press would be a held button and not a new press.
        screen.Input.Release();
        s.Frames(2);

        screen.PointAt(Centre(AdOverlayLayout.Banner(BannerAdSize.Width320Height50)));
        screen.Input.Press();
        s.Frames(1);
        Assert.True(Input.PointerClaimed);
        Assert.False(Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void The_countdown_runs_on_game_time()
    {
        using var s = new SdkScope();
        s.StartAds();
        RewardedVideoAD.Instance.Show(_ => { });
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);
        var video = MediationSdk.ActiveOverlay!;
        float left = video.SecondsLeft;

        s.RunFor(2);

        // The difference is compared, not an absolute value, because some of the countdown may
        // have passed before the overlay was noticed.
        Assert.Equal(left - 2f, video.SecondsLeft, 3);
        Assert.False(video.Finished);
    }
}
