/*
 * Paints the current ad state afresh on each call. Draw computes one layout for the window and
 * hands it to the banner and full-screen painters, which turn canvas rectangles into pixels and
 * place their inner parts as fractions or scaled offsets of those. AdOverlayInput tests clicks
 * against the same layout rectangles, so a change to the close button or banner belongs in
 * AdOverlayLayout, where both follow it. Later calls cover earlier ones, so the order of drawing
 * matters throughout. The only state kept between calls is the art texture.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace DiceSiege;

/// <summary>
/// Draws the stand-in ads with plain raylib calls: banners at the bottom centre and the full-screen
/// interstitial or video on top of everything. With no ad network behind them they show what a
/// real network shows when it has nothing to sell: a house ad for the game itself, made from its
/// own title art, with the countdown and the close button a real creative has. Called from the
/// runtime's draw step when there is a window; it reads the SDK's state and changes nothing.
/// </summary>
internal static class AdOverlayRenderer
{
    public const string Title = "DiceSiege";
    public const string Tagline = "Roll the die. Raise an army.";
    public const string CallToAction = "PLAY FREE";
    public const string BannerLine = "DiceSiege - Play free!";

    private static readonly Color BannerEdge = new(20, 33, 61, 255);
    private static readonly Color Ink = new(20, 33, 61, 255);
    /// <summary>
    /// Alpha 215 of 255 covers about 84 percent, so the game stays faintly visible around the
    /// panel.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 215);
    private static readonly Color SkyTop = new(62, 142, 240, 255);
    private static readonly Color SkyBottom = new(191, 228, 255, 255);
    private static readonly Color Gold = new(255, 200, 61, 255);
    private static readonly Color Green = new(61, 190, 90, 255);
    private static readonly Color GreenDark = new(36, 130, 60, 255);
    private static readonly Color Tag = new(255, 255, 255, 220);
    private static readonly Color BarBack = new(20, 33, 61, 150);

    /// <summary>
    /// Null until art is first drawn, then reused, so painting and converting the art is not
    /// repeated every frame.
    /// </summary>
    private static Engine.Rendering.Textures.Texture? _art;

    public static void Draw()
    {
        var layout = AdOverlayLayout.ForScreen();
        // Banners go first so that a full-screen ad's shade and panel cover them.
        foreach (var size in MediationSdk.VisibleBanners) DrawBanner(layout, size);
        var overlay = MediationSdk.ActiveOverlay;
        if (overlay != null) DrawFullScreen(layout, overlay);
    }

    private static Texture2D Art()
    {
        _art ??= SplashArt.Paint().ToTexture("house ad art");
        return _art.GetRaylibTexture();
    }

    private static void DrawBanner(AdOverlayLayout layout, BannerAdSize size)
    {
        var r = ToRaylib(layout.ToScreen(AdOverlayLayout.Banner(size)));
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, SkyTop, SkyBottom);
        // Two canvas units thick but at least one pixel: at scale 0.3 the 0.6 is raised to 1, so
        // the edge does not vanish in a small window.
        Raylib.DrawRectangleLinesEx(r, System.Math.Max(1f, 2f * layout.Scale), BannerEdge);
        // The height is in canvas units, not pixels, so the same banner keeps its form at every
        // window size: 250 takes the large form, 50 the single line.
        if (size.Height >= 200)
        {
            // The big banner: the art, the name and the call to action.
            var art = r with { X = r.X + r.Width * 0.1f, Y = r.Y + r.Height * 0.22f, Width = r.Width * 0.8f, Height = r.Height * 0.56f };
            // The parts stack by share of the height: title 0 to 0.22, art 0.22 to 0.78, button
            // 0.80 to 0.96. Changing one share means moving its neighbours.
            DrawArt(art);
            DrawFitted(Title, r with { Height = r.Height * 0.22f }, Font(layout, 40), Gold, outline: true);
            var button = r with { X = r.X + r.Width * 0.22f, Y = r.Y + r.Height * 0.8f, Width = r.Width * 0.56f, Height = r.Height * 0.16f };
            Button(button, CallToAction, Font(layout, 28));
        }
        else
        {
            // The 12 percent left free at the start keeps the line away from the ad mark in the
            // corner.
            DrawFitted(BannerLine, r with { X = r.X + r.Width * 0.12f, Width = r.Width * 0.84f }, Font(layout, 26), Color.White, outline: true);
        }
        AdTag(layout, r);
    }

    private static void DrawFullScreen(AdOverlayLayout layout, AdOverlay overlay)
    {
        // Uses the window's own size rather than the canvas, so the margins beside the scaled
        // canvas are darkened too.
        Raylib.DrawRectangle(0, 0, layout.ScreenWidth, layout.ScreenHeight, Shade);
        var panel = ToRaylib(layout.ToScreen(AdOverlayLayout.Panel));
        Raylib.DrawRectangleGradientV((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, SkyTop, SkyBottom);
        Raylib.DrawRectangleLinesEx(panel, System.Math.Max(2f, 4f * layout.Scale), BannerEdge);

        bool video = overlay.Kind == AdOverlayKind.RewardedVideo;
        float s = layout.Scale;
        DrawFitted(Title, panel with { Y = panel.Y + 150 * s, Height = 130 * s }, Font(layout, 120), Gold, outline: true);
        DrawFitted(Tagline, panel with { Y = panel.Y + 290 * s, Height = 60 * s }, Font(layout, 44), Ink, outline: false);
        // The height follows from the width through the art's 600:640 shape. On the 670-unit panel
        // that is 562.8 by about 527.6, so the art ends near 908, the button near 1068 and the
        // status near 1158, just above the progress bar at 1184.
        var art = panel with { X = panel.X + panel.Width * 0.08f, Y = panel.Y + 380 * s, Width = panel.Width * 0.84f, Height = panel.Width * 0.84f * 600f / 640f };
        DrawArt(art);
        var button = panel with { X = panel.X + panel.Width * 0.2f, Y = art.Y + art.Height + 40 * s, Width = panel.Width * 0.6f, Height = 120 * s };
        Button(button, CallToAction, Font(layout, 60));

        string status;
        if (!overlay.Finished)
        {
            // Rounded up, so 4.2 shows 5 and 0.3 shows 1; 0 can appear only for a zero-length ad
            // that has not been advanced yet.
            var secs = ((int)System.Math.Ceiling(overlay.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
            status = video ? $"Reward in {secs} s" : $"Close in {secs} s";
        }
        else status = video ? "Reward granted" : "You may close the ad";
        var statusBox = panel with { Y = button.Y + button.Height + 30 * s, Height = 60 * s };
        DrawFitted(status, statusBox, Font(layout, 44), Ink, outline: false);

        if (video)
        {
            var bar = ToRaylib(layout.ToScreen(AdOverlayLayout.ProgressBar));
            Raylib.DrawRectangleRounded(bar, 0.5f, 6, BarBack);
            var done = bar with { Width = bar.Width * System.Math.Clamp(overlay.Progress, 0f, 1f) };
            // A sliver of a pixel or less is skipped at the start of the video.
            if (done.Width > 1f) Raylib.DrawRectangleRounded(done, 0.5f, 6, Gold);
        }

        var close = ToRaylib(layout.ToScreen(AdOverlayLayout.CloseButton));
        // An open video can always be closed, so for an open ad the ring branch serves only an
        // interstitial still counting down.
        if (overlay.CanClose)
        {
            Raylib.DrawRectangleRounded(close, 0.5f, 8, new Color(20, 33, 61, 200));
            var label = video && !overlay.Finished ? "Skip  X" : "Close  X";
            DrawFitted(label, close, Font(layout, 36), Color.White, outline: false);
        }
        else
        {
            // Where the close button will be: a ring that empties as the countdown runs.
            var c = new Vector2(close.X + close.Width - close.Height / 2, close.Y + close.Height / 2);
            float radius = close.Height * 0.42f;
            Raylib.DrawCircleV(c, radius, new Color(20, 33, 61, 200));
            // Angles start at -90, the top, and the end moves back towards it: at progress 0.25
            // the sweep is 270 degrees, at 1 nothing is left.
            Raylib.DrawRing(c, radius * 0.78f, radius, -90, -90 + 360 * (1 - overlay.Progress), 24, Gold);
            var secs = ((int)System.Math.Ceiling(overlay.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
            DrawFitted(secs, new Rectangle(c.X - radius, c.Y - radius, radius * 2, radius * 2), Font(layout, 34), Color.White, outline: false);
        }
        AdTag(layout, panel);
    }

    private static void DrawArt(Rectangle box)
    {
        var tex = Art();
        float aspect = 640f / 600f;
        // Takes the largest size of the art's shape that fits: a 240 by 140 box gives about 149 by
        // 140, centred by the next line.
        float w = System.Math.Min(box.Width, box.Height * aspect), h = w / aspect;
        var dest = new Rectangle(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, Color.White);
    }

    private static void Button(Rectangle r, string text, int font)
    {
        // Drawn before the face and 8 percent lower, so only a dark lower rim shows.
        var shadow = r with { Y = r.Y + r.Height * 0.08f };
        Raylib.DrawRectangleRounded(shadow, 0.45f, 8, GreenDark);
        Raylib.DrawRectangleRounded(r, 0.45f, 8, Green);
        DrawFitted(text, r, font, Color.White, outline: true);
    }

    // The little "Ad" mark every creative carries in a corner.
    private static void AdTag(AdOverlayLayout layout, Rectangle r)
    {
        int font = Font(layout, 22);
        var face = Engine.Rendering.Fonts.Get(bold: true, "Ad");
        var size = Raylib.MeasureTextEx(face, "Ad", font, 1);
        // Sized from the measured text; the added 8 and 2 pixels are twice the text's inset of 4
        // and 1, which keeps it centred.
        var tag = new Rectangle(r.X + 3, r.Y + 3, size.X + 8, size.Y + 2);
        Raylib.DrawRectangleRec(tag, Tag);
        Raylib.DrawTextEx(face, "Ad", new Vector2(tag.X + 4, tag.Y + 1), font, 1, Ink);
    }

    /// <summary>
    /// Truncates to whole pixels with a floor of 10: canvas size 22 at scale 0.3 gives 6, raised to
    /// 10.
    /// </summary>
    private static int Font(AdOverlayLayout layout, float canvasSize) => System.Math.Max(10, (int)(canvasSize * layout.Scale));

    /// <summary>Centres <paramref name="text"/> in <paramref name="box"/>, shrinking the font until it fits inside with a margin.</summary>
    private static void DrawFitted(string text, Rectangle box, int font, Color color, bool outline)
    {
        var face = Engine.Rendering.Fonts.Get(bold: true, text);
        var size = Raylib.MeasureTextEx(face, text, font, 1);
        float room = box.Width * 0.92f, roomH = box.Height * 0.95f;
        if (size.X > room || size.Y > roomH)
        {
            // One proportional step, not a loop: text 400 wide with room for 200 halves the font,
            // then is measured again for centring. The floors of 1 avoid dividing by zero, and the
            // font floor of 8 wins over the fit in a tiny box.
            float k = System.Math.Min(room / System.Math.Max(1, size.X), roomH / System.Math.Max(1, size.Y));
            font = System.Math.Max(8, (int)(font * k));
            size = Raylib.MeasureTextEx(face, text, font, 1);
        }
        var at = new Vector2(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f);
        if (outline)
        {
            // Eight offset copies under the final text form the outline; the offset grows with the
            // font, 2 pixels at size 28.
            float o = System.Math.Max(1f, font / 14f);
            foreach (var d in new[] { new Vector2(-o, 0), new Vector2(o, 0), new Vector2(0, -o), new Vector2(0, o), new Vector2(-o, -o), new Vector2(o, o), new Vector2(-o, o), new Vector2(o, -o) })
                Raylib.DrawTextEx(face, text, at + d, font, 1, Ink);
        }
        Raylib.DrawTextEx(face, text, at, font, 1, color);
    }

    /// <summary>
    /// Changes only the type, without scaling, so callers pass a rectangle already mapped by
    /// ToScreen.
    /// </summary>
    private static Rectangle ToRaylib(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);
}
