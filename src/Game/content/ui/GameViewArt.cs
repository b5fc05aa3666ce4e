/*
 * Draws the HUD's pictures in code instead of loading them. Each property hands Get a key and a
 * drawing function; the first read runs the function and stores the sprite, and later reads return
 * that same object. The layout classes read these properties while they build the HUD. On these
 * canvases y grows downward, unlike the HUD's own layout units, and a shape drawn later covers the
 * earlier ones, so the order of the chained calls matters. Pictures drawn mainly in white or light
 * grey take their hue from the image that shows them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>
/// The HUD's drawn pictures: coin, video badge, settings gear, sound and vibration marks, the
/// waiting spinner, the reward glow, the needle, ribbons, the upgrade emblems and the castle
/// marks of the health bars. Made once per process and shared by every copy of the HUD.
/// </summary>
public static class GameViewArt
{
    /// <summary>
    /// Shared with the layout: the "Fast Reload" card's face uses the same orange as the
    /// stopwatch's bolt, so a change here shows in both.
    /// </summary>
    public static readonly Color Orange = Color.FromHex("#FF8A2B");
    public static readonly Color Purple = Color.FromHex("#8B5CF6");

    // Health bars: bright fills on near-black frames of the team's hue.
    public static readonly Color HpBlue = Color.FromHex("#62DCFF");
    /// <summary>
    /// The frame colour also tints the larger tower drawn behind the bright one, which gives the
    /// castle mark its dark rim.
    /// </summary>
    public static readonly Color HpBlueFrame = Color.FromHex("#0A1A3A");
    public static readonly Color HpRed = Color.FromHex("#FF5B52");
    public static readonly Color HpRedFrame = Color.FromHex("#3A0B10");

    /// <summary>
    /// Read and written only under its own lock. Entries are never removed, so a sprite lives as
    /// long as the process.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>
    /// The key alone identifies a picture: two properties sharing a key would both get whichever
    /// was drawn first, so a new picture needs a new key.
    /// </summary>
    private static Sprite Get(string key, Func<Sprite> make)
    {
        // The drawing runs inside the lock, so two threads asking at once cannot make the same
        // picture twice; the second waits and finds it stored.
        lock (Made)
        {
            // If the drawing throws, nothing is stored and the next read tries again.
            if (!Made.TryGetValue(key, out var s)) Made[key] = s = make();
            return s;
        }
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    public static Sprite Coin => Get("coin", () =>
    {
        const int s = 96;
        // The dark disc sits 4 lower and is 2 larger than the gold one, so it ends at y 94 against
        // 88 and shows as a thick lower edge.
        return new Canvas2D(s, s)
            .Circle(48, 50, 44, Palette.GoldDark)
            .Circle(48, 46, 42, Color.FromHex("#FFE27A"), Palette.Gold)
            .Ring(48, 46, 31, 5, Palette.GoldDark.WithAlpha(0.55f))
            .Star(48, 47, 19, 8, Color.FromHex("#FFF3B8"), Color.FromHex("#FFD24D"))
            .Circle(33, 29, 7, new Color(1, 1, 1, 0.55f))
            .ToSprite("hud_coin");
    });

    /// <summary>A purple film badge with a white play mark: "watch a video".</summary>
    public static Sprite Video => Get("video", () =>
    {
        const int w = 112, h = 84;
        Span<Vector2> tri = stackalloc Vector2[] { new(45, 24), new(45, 60), new(74, 42) };
        // The dark plate spans y 6 to 82 and the bright one y 2 to 76, leaving a 6-pixel lip below
        // that gives the badge depth.
        return new Canvas2D(w, h)
            .RoundedRect(2, 6, w - 4, h - 8, 18, Color.FromHex("#4C1D95"))
            .RoundedRect(2, 2, w - 4, h - 10, 18, Color.FromHex("#A78BFA"), Purple)
            .Polygon(tri, Color.White)
            .ToSprite("hud_video");
    });

    /// <summary>A white gear.</summary>
    public static Sprite Gear => Get("gear", () =>
    {
        const int s = 128;
        var p = new Canvas2D(s, s);
        var c = new Vector2(64, 64);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A tooth runs from radius 30 to 50. Its inner end is hidden by the radius-40 disc
            // drawn afterwards, so no seam shows where they join.
            p.Line(c + dir * 30, c + dir * 50, 22, Color.White);
        }
        // The hub is painted grey, not cut out, so what lies behind the gear does not show through
        // it.
        return p.Circle(64, 64, 40, Color.White)
            .Circle(64, 64, 17, new Color(0.35f, 0.4f, 0.5f))
            .ToSprite("hud_gear");
    });

    /// <summary>
    /// The body ends at x 66, which keeps the right half of the canvas free for the waves or the
    /// cross.
    /// </summary>
    private static Canvas2D Speaker(Canvas2D p)
    {
        Span<Vector2> body = stackalloc Vector2[] { new(18, 48), new(40, 48), new(66, 24), new(66, 104), new(40, 80), new(18, 80) };
        return p.Polygon(body, Color.White);
    }

    /// <summary>
    /// Approximates an arc with 14 straight strokes. Angles are in radians, with 0 pointing right
    /// and positive values turning downward, so -0.8 to 0.8 opens evenly to the right. At radius 42
    /// each stroke is about 4.8 long, shorter than its width of 9, so the corners do not show.
    /// </summary>
    private static Canvas2D Arc(this Canvas2D p, Vector2 c, float radius, float from, float to, float width, Color color)
    {
        const int steps = 14;
        var prev = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        for (int i = 1; i <= steps; i++)
        {
            // The float product comes before the division, so no step is lost to integer rounding,
            // and the last pass lands on the end angle.
            float a = from + (to - from) * i / steps;
            var next = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            p.Line(prev, next, width, color);
            prev = next;
        }
        return p;
    }

    /// <summary>
    /// The half value is measured along each axis from the centre: 16 around x 94 spans 78 to 110,
    /// clear of the speaker, while 40 around x 64 spans 24 to 104 and strikes across the whole
    /// phone.
    /// </summary>
    private static Canvas2D Cross(this Canvas2D p, float cx, float cy, float half, float width, Color color) =>
        p.Line(new(cx - half, cy - half), new(cx + half, cy + half), width, color)
         .Line(new(cx - half, cy + half), new(cx + half, cy - half), width, color);

    /// <summary>A speaker with sound waves.</summary>
    public static Sprite SoundOn => Get("sound_on", () =>
        Speaker(new Canvas2D(128, 128))
            .Arc(new Vector2(66, 64), 22, -0.8f, 0.8f, 9, Color.White)
            .Arc(new Vector2(66, 64), 42, -0.8f, 0.8f, 9, Color.White)
            .ToSprite("hud_sound_on"));

    /// <summary>A speaker struck out.</summary>
    public static Sprite SoundOff => Get("sound_off", () =>
        Speaker(new Canvas2D(128, 128))
            .Cross(94, 64, 16, 10, Palette.Red)
            .ToSprite("hud_sound_off"));

    /// <summary>
    /// The body is centred on the 128 canvas and spans x 42 to 86, leaving 42 pixels on each side
    /// for the shake marks.
    /// </summary>
    private static Canvas2D Phone(Canvas2D p) =>
        p.RoundedRect(42, 18, 44, 92, 10, Color.White)
         .RoundedRect(49, 28, 30, 64, 4, new Color(0.35f, 0.4f, 0.5f));

    /// <summary>A phone with shake marks.</summary>
    public static Sprite ShockOn => Get("shock_on", () =>
    {
        var p = Phone(new Canvas2D(128, 128));
        foreach (float x in new[] { 24f, 104f })
        {
            // Each zigzag swings 8 either side of its x. With the stroke's half width the left one
            // reaches about 35.5 and the right one starts near 92.5, so neither touches the phone.
            p.Line(new(x, 38), new(x - 8, 52), 7, Color.White)
             .Line(new(x - 8, 52), new(x + 8, 66), 7, Color.White)
             .Line(new(x + 8, 66), new(x - 8, 80), 7, Color.White)
             .Line(new(x - 8, 80), new(x, 92), 7, Color.White);
        }
        return p.ToSprite("hud_shock_on");
    });

    /// <summary>A phone struck out.</summary>
    public static Sprite ShockOff => Get("shock_off", () =>
        Phone(new Canvas2D(128, 128)).Cross(64, 64, 40, 11, Palette.Red).ToSprite("hud_shock_off"));

    /// <summary>Eight dots fading round a circle; turning it reads as "busy".</summary>
    public static Sprite Spinner => Get("spinner", () =>
    {
        const int s = 160;
        var p = new Canvas2D(s, s);
        // Ten dots, 36 degrees apart. The 9 in the two ramps below is this count less one; change
        // them together or the last dot misses full strength.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // Runs from 0.2 for the first dot to 1 for the last.
            float alpha = 0.2f + 0.8f * i / 9f;
            // Grows from 9 to 15; the float divisor keeps the steps even, for example 6 * 4 / 9f
            // gives 2.67 and a radius of 11.67.
            float r = 9 + 6 * i / 9f;
            // Subtracting the sine turns the dots counter-clockwise on screen, ending with the
            // brightest at the lower right. The largest reaches 58 + 15 = 73 from the centre,
            // inside the canvas's 80.
            p.Circle(80 + MathF.Cos(a) * 58, 80 - MathF.Sin(a) * 58, r, new Color(1, 1, 1, alpha));
        }
        return p.ToSprite("hud_spinner");
    });

    /// <summary>Soft golden rays behind a prize.</summary>
    public static Sprite Glow => Get("glow", () =>
    {
        const int s = 256;
        var p = new Canvas2D(s, s);
        var c = new Vector2(128, 128);
        p.Circle(128, 128, 70, new Color(1f, 0.9f, 0.5f, 0.35f), null, softness: 60);
        // One buffer, refilled for each ray; a stackalloc inside the loop would take more stack on
        // each pass until the method returns.
        Span<Vector2> ray = stackalloc Vector2[3];
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Half a ray's angle at its base: about 15 degrees in full against 30 between rays, so
            // gaps remain between them.
            const float w = 0.13f;
            ray[0] = c + new Vector2(MathF.Cos(a - w), MathF.Sin(a - w)) * 30;
            ray[1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 126;
            ray[2] = c + new Vector2(MathF.Cos(a + w), MathF.Sin(a + w)) * 30;
            p.Polygon(ray, new Color(1f, 0.93f, 0.55f, 0.55f));
        }
        return p.ToSprite("hud_glow");
    });

    /// <summary>The multiplier needle: a pointer whose tip is at the bottom centre.</summary>
    public static Sprite Needle => Get("needle", () =>
    {
        const int w = 56, h = 120;
        Span<Vector2> head = stackalloc Vector2[] { new(4, 6), new(52, 6), new(28, 46) };
        // The shaft starts at y 40, inside the head that ends at y 46, so the two join without a
        // gap.
        return new Canvas2D(w, h)
            .Polygon(head, Color.White)
            .Line(new(28, 40), new(28, 114), 9, Color.White)
            .Circle(28, 20, 8, Palette.Red)
            .ToSprite("hud_needle");
    });

    /// <summary>A ribbon with folded, notched ends (victory and defeat titles); tinted by the image colour.</summary>
    public static Sprite Ribbon => Get("ribbon", () =>
    {
        const int w = 600, h = 150;
        var shade = new Color(0.62f, 0.62f, 0.66f);
        Span<Vector2> left = stackalloc Vector2[] { new(0, 40), new(96, 40), new(96, 140), new(0, 140), new(34, 90) };
        // The left tail mirrored by x = 600 - x, so 34 becomes 566; change both tails together.
        Span<Vector2> right = stackalloc Vector2[] { new(600, 40), new(504, 40), new(504, 140), new(600, 140), new(566, 90) };
        // The tails go first because their inner ends reach 36 pixels under the band, which starts
        // at x 60. The tails hang 20 below it and look folded behind.
        return new Canvas2D(w, h)
            .Polygon(left, shade)
            .Polygon(right, shade)
            .RoundedRect(60, 10, 480, 110, 18, Color.White, new Color(0.86f, 0.86f, 0.88f))
            .RoundedRect(84, 18, 432, 26, 12, new Color(1, 1, 1, 0.4f), new Color(1, 1, 1, 0))
            .ToSprite("hud_ribbon");
    });

    /// <summary>A star, white (tinted gold where used).</summary>
    public static Sprite Star => Get("star", () =>
        new Canvas2D(128, 128).Star(64, 68, 60, 26, Color.White, new Color(0.85f, 0.85f, 0.85f)).ToSprite("hud_star"));

    /// <summary>A sword with a plus: more swordsmen per die.</summary>
    public static Sprite SwordPlus => Get("sword_plus", () =>
    {
        var p = new Canvas2D(128, 128);
        // The same line drawn twice, wide and then narrow, makes a blade with a central groove.
        // The swordsmen card and the hidden archer card both use this picture.
        p.Line(new(30, 98), new(92, 22), 14, Color.FromHex("#E8EEF5"))
         .Line(new(30, 98), new(92, 22), 5, Color.FromHex("#9AA7B8"))
         .Line(new(22, 74), new(54, 106), 12, Palette.GoldDark)
         .Line(new(16, 112), new(30, 98), 12, Color.FromHex("#7A4A26"))
         .Circle(98, 98, 24, Palette.Green)
         .Line(new(98, 86), new(98, 110), 8, Color.White)
         .Line(new(86, 98), new(110, 98), 8, Color.White);
        return p.ToSprite("hud_sword_plus");
    });

    /// <summary>A stopwatch with a lightning mark: a shorter launcher cool-down.</summary>
    public static Sprite Stopwatch => Get("stopwatch", () =>
    {
        var p = new Canvas2D(128, 128);
        Span<Vector2> bolt = stackalloc Vector2[] { new(66, 44), new(50, 74), new(62, 74), new(56, 98), new(78, 64), new(66, 64), new(74, 44) };
        return p.RoundedRect(54, 6, 20, 14, 4, Color.FromHex("#9AA7B8"))
            .Circle(64, 72, 48, Color.FromHex("#9AA7B8"))
            .Circle(64, 72, 40, Color.White)
            .Polygon(bolt, Orange)
            .ToSprite("hud_stopwatch");
    });

    /// <summary>A small castle tower (the health bars' marks); tinted by the image colour.</summary>
    public static Sprite Tower => Get("tower", () =>
    {
        var p = new Canvas2D(96, 96);
        // The outline runs in order from the bottom left, round three battlements 14 wide with
        // gaps 11 wide and 12 deep, symmetric about x 48.
        Span<Vector2> body = stackalloc Vector2[]
        {
            new(16, 92), new(16, 14), new(30, 14), new(30, 26), new(41, 26), new(41, 14), new(55, 14),
            new(55, 26), new(66, 26), new(66, 14), new(80, 14), new(80, 92),
        };
        return p.Polygon(body, Color.White, new Color(0.8f, 0.8f, 0.84f))
            .RoundedRect(38, 58, 20, 34, 9, new Color(0.25f, 0.25f, 0.3f))
            .ToSprite("hud_tower");
    });

    /// <summary>A cracked shield (the loss page).</summary>
    public static Sprite BrokenShield => Get("broken_shield", () =>
    {
        var p = new Canvas2D(160, 180);
        Span<Vector2> shield = stackalloc Vector2[] { new(14, 20), new(80, 4), new(146, 20), new(140, 100), new(80, 174), new(20, 100) };
        Span<Vector2> inner = stackalloc Vector2[] { new(30, 32), new(80, 20), new(130, 32), new(125, 96), new(80, 154), new(35, 96) };
        // The three crack strokes share their end points, so they read as one jagged line; move a
        // joint in both strokes that use it.
        return p.Polygon(shield, Color.FromHex("#5B6472"))
            .Polygon(inner, Color.FromHex("#9AA7B8"), Color.FromHex("#6B7686"))
            .Line(new(86, 18), new(70, 62), 8, Color.FromHex("#2B3038"))
            .Line(new(70, 62), new(92, 94), 8, Color.FromHex("#2B3038"))
            .Line(new(92, 94), new(76, 150), 8, Color.FromHex("#2B3038"))
            .ToSprite("hud_broken_shield");
    });

    /// <summary>A round badge: the fallback picture of a soldier kind that has no icon.</summary>
    public static Sprite Badge => Get("badge", () =>
        new Canvas2D(128, 128).Circle(64, 64, 60, Color.White, new Color(0.8f, 0.8f, 0.84f)).ToSprite("hud_badge"));

    /// <summary>A white arrow pointing down (hints).</summary>
    public static Sprite ArrowDown => Get("arrow_down", () =>
    {
        Span<Vector2> a = stackalloc Vector2[] { new(22, 4), new(58, 4), new(58, 44), new(76, 44), new(40, 86), new(4, 44), new(22, 44) };
        return new Canvas2D(80, 90).Polygon(a, Color.White, new Color(0.85f, 0.85f, 0.88f)).ToSprite("hud_arrow_down");
    });
}
