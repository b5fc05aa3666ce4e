using System.Globalization;
using Raylib_cs;

namespace DiceSiege;

/// <summary>
/// Draws the stand-in ads with plain raylib calls: banners at the bottom centre and the full-screen
/// interstitial or video on top of everything. Called from the runtime's draw step when there is a
/// window; it reads the SDK's state and changes nothing.
/// </summary>
internal static class AdOverlayRenderer
{
    private static readonly Color BannerFill = new(236, 236, 240, 255);
    private static readonly Color BannerEdge = new(120, 120, 130, 255);
    private static readonly Color Ink = new(40, 40, 48, 255);
    private static readonly Color Shade = new(0, 0, 0, 215);
    private static readonly Color PanelFill = new(32, 44, 78, 255);
    private static readonly Color Accent = new(250, 196, 60, 255);
    private static readonly Color ButtonFill = new(235, 235, 240, 255);
    private static readonly Color BarBack = new(70, 80, 110, 255);

    public static void Draw()
    {
        var layout = AdOverlayLayout.ForScreen();
        foreach (var size in MediationSdk.VisibleBanners) DrawBanner(layout, size);
        var overlay = MediationSdk.ActiveOverlay;
        if (overlay != null) DrawFullScreen(layout, overlay);
    }

    private static void DrawBanner(AdOverlayLayout layout, BannerAdSize size)
    {
        var r = ToRaylib(layout.ToScreen(AdOverlayLayout.Banner(size)));
        Raylib.DrawRectangleRounded(r, 0.12f, 6, BannerFill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.12f, 6, System.Math.Max(1f, 2f * layout.Scale), BannerEdge);
        int font = Font(layout, size.Height >= 200 ? 40 : 26);
        var label = size.Height >= 200 ? "Advertisement" : "Ad";
        DrawCentred(label, r, font, Ink);
    }

    private static void DrawFullScreen(AdOverlayLayout layout, AdOverlay overlay)
    {
        Raylib.DrawRectangle(0, 0, layout.ScreenWidth, layout.ScreenHeight, Shade);
        var panel = ToRaylib(layout.ToScreen(AdOverlayLayout.Panel));
        Raylib.DrawRectangleRounded(panel, 0.04f, 8, PanelFill);

        bool video = overlay.Kind == AdOverlayKind.RewardedVideo;
        var title = video ? "Rewarded video" : "Advertisement";
        var titleBox = panel with { Y = panel.Y + panel.Height * 0.30f, Height = 80 * layout.Scale };
        DrawCentred(title, titleBox, Font(layout, 64), Accent);

        string status;
        if (!overlay.Finished)
        {
            var secs = ((int)System.Math.Ceiling(overlay.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
            status = video ? $"Reward in {secs} s" : $"Close in {secs} s";
        }
        else status = video ? "Reward granted" : "You may close the ad";
        var statusBox = panel with { Y = panel.Y + panel.Height * 0.45f, Height = 60 * layout.Scale };
        DrawCentred(status, statusBox, Font(layout, 44), Color.RayWhite);

        if (video)
        {
            var bar = ToRaylib(layout.ToScreen(AdOverlayLayout.ProgressBar));
            Raylib.DrawRectangleRounded(bar, 0.5f, 6, BarBack);
            var done = bar with { Width = bar.Width * System.Math.Clamp(overlay.Progress, 0f, 1f) };
            if (done.Width > 1f) Raylib.DrawRectangleRounded(done, 0.5f, 6, Accent);
        }

        if (overlay.CanClose)
        {
            var button = ToRaylib(layout.ToScreen(AdOverlayLayout.CloseButton));
            Raylib.DrawRectangleRounded(button, 0.3f, 6, ButtonFill);
            var label = video && !overlay.Finished ? "Skip" : "Close";
            DrawCentred(label, button, Font(layout, 36), Ink);
        }
    }

    private static int Font(AdOverlayLayout layout, float canvasSize) => System.Math.Max(10, (int)(canvasSize * layout.Scale));

    private static void DrawCentred(string text, Rectangle box, int font, Color color)
    {
        // The game's own typeface, so the stand-in ads read like the rest of the screens.
        var face = Engine.Rendering.Fonts.Get(bold: true, text);
        var size = Raylib.MeasureTextEx(face, text, font, 1);
        Raylib.DrawTextEx(face, text, new System.Numerics.Vector2(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f), font, 1, color);
    }

    private static Rectangle ToRaylib(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);
}
