/*
 * Paints the title picture from back to front on one canvas: the island, the castle standing on
 * its grass, then the two dice. Later shapes cover earlier ones, so the order of the calls decides
 * what is hidden. Paint returns a new canvas on each call, while Build turns one into a sprite.
 * Positions are fixed pixels for the 640 by 600 canvas, so changing the size does not rescale the
 * art.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>The title card's picture: a castle on a floating grassy island with dice rolling in front.</summary>
public static class SplashArt
{
    public const int Width = 640, Height = 600;

    public static Sprite Build() => Paint().ToSprite("splash_art");

    /// <summary>The picture painted on a fresh canvas (the house ads show it too).</summary>
    public static Canvas2D Paint()
    {
        var p = new Canvas2D(Width, Height);
        Island(p);
        Castle(p);
        p.Die(470, 412, 88, 5, 3, 2, Palette.Ink);
        p.Die(176, 446, 50, 6, 1, 4, Palette.RedDark);
        return p;
    }

    private static void Island(Canvas2D p)
    {
        Span<Vector2> earth = stackalloc Vector2[]
        {
            new(36, 470), new(604, 470), new(560, 520), new(450, 560), new(360, 592), new(290, 590), new(190, 556), new(84, 520),
        };
        p.Polygon(earth, Color.FromHex("#9A6434"), Color.FromHex("#4F3016"));
        var strata = new Color(0.25f, 0.14f, 0.05f, 0.45f);
        p.Line(new Vector2(110, 512), new Vector2(250, 530), 4, strata).Line(new Vector2(300, 548), new Vector2(470, 528), 4, strata);
        p.Line(new Vector2(230, 570), new Vector2(330, 578), 4, strata);
        // The darker ellipse sits 10 pixels lower than the bright one, leaving a shaded rim under
        // the grass. Both hide the flat top edge of the earth.
        p.Ellipse(320, 478, 286, 50, Palette.GreenDark);
        p.Ellipse(320, 468, 286, 48, Color.FromHex("#66DB78"), Color.FromHex("#34A94E"));
    }

    private static void Castle(Canvas2D p)
    {
        var stone = Palette.Stone;
        var stoneDark = Palette.StoneDark;
        var shade = new Color(0.42f, 0.47f, 0.56f, 0.55f);
        // curtain wall and its battlements
        p.RoundedRect(150, 280, 300, 180, 4, stone, stoneDark);
        // Starting 18 pixels above the wall, the 24-pixel merlons overlap it by 6.
        Merlons(p, 150, 262, 300, 8, stone);
        // towers
        Tower(p, 96, 200, 100, 262);
        Tower(p, 404, 200, 100, 262);
        // the keep
        p.RoundedRect(250, 170, 100, 150, 4, Color.FromHex("#C9CFDA"), stone);
        Merlons(p, 250, 152, 100, 3, Color.FromHex("#C9CFDA"));
        Roof(p, 300, 72, 62, 152);
        Flag(p, 300, 72);
        p.RoundedRect(286, 200, 28, 40, 14, Palette.Ink);
        // brick courses
        for (float y = 312; y < 460; y += 30) p.Line(new Vector2(156, y), new Vector2(444, y), 2, shade);
        // Upright joints sit between the courses: the row at y 330 spans 318 to 340, between the
        // lines at 312 and 342. Rows whose y divides by 60 (300, 360, 420) shift by 20, giving the
        // staggered bond.
        for (float y = 300; y < 460; y += 30)
            for (float x = 176 + (y % 60 == 0 ? 20 : 0); x < 440; x += 44)
                p.Line(new Vector2(x, y - 12), new Vector2(x, y + 10), 2, shade);
        // gate
        p.RoundedRect(258, 360, 84, 110, 42, Palette.Wood, Color.FromHex("#4E2E15"));
        for (int i = 1; i < 4; i++) p.Line(new Vector2(258 + i * 21, 372), new Vector2(258 + i * 21, 466), 3, new Color(0.2f, 0.12f, 0.05f, 0.8f));
        p.Ring(300, 402, 42, 5, Color.FromHex("#5E6676"));
    }

    private static void Tower(Canvas2D p, float x, float y, float w, float h)
    {
        p.RoundedRect(x, y, w, h, 4, Color.FromHex("#C3CAD6"), Palette.StoneDark);
        Merlons(p, x - 6, y - 20, w + 12, 4, Color.FromHex("#C3CAD6"));
        // The roof comes after the merlons and its base is 2 pixels below their tops, so it closes
        // over them.
        Roof(p, x + w / 2, y - 100, w / 2 + 14, y - 18);
        Flag(p, x + w / 2, y - 100);
        p.RoundedRect(x + w / 2 - 12, y + 40, 24, 38, 12, Palette.Ink);
        p.RoundedRect(x + w / 2 - 12, y + 130, 24, 38, 12, Palette.Ink);
    }

    private static void Merlons(Canvas2D p, float x, float y, float w, int count, Color color)
    {
        // Merlons and gaps share one width, with a merlon at both ends: 8 merlons and 7 gaps over
        // 300 pixels give 20 each. The count must be at least 1 for anything to be drawn.
        float gap = w / (count * 2 - 1);
        for (int i = 0; i < count; i++) p.RoundedRect(x + i * gap * 2, y, gap, 24, 3, color);
    }

    private static void Roof(Canvas2D p, float cx, float topY, float halfWidth, float baseY)
    {
        Span<Vector2> cone = stackalloc Vector2[] { new(cx, topY), new(cx + halfWidth, baseY), new(cx - halfWidth, baseY) };
        p.Polygon(cone, Palette.BlueLight, Palette.BlueDark);
        // A translucent white triangle over the left part of the cone suggests light from that
        // side.
        Span<Vector2> lit = stackalloc Vector2[] { new(cx, topY), new(cx - halfWidth * 0.15f, baseY), new(cx - halfWidth, baseY) };
        p.Polygon(lit, new Color(1, 1, 1, 0.18f));
    }

    private static void Flag(Canvas2D p, float x, float topY)
    {
        // The pole rises 40 pixels above the given point, so a roof tip needs that much room below
        // the canvas top; the keep's, at y 72, reaches y 32.
        p.Line(new Vector2(x, topY), new Vector2(x, topY - 40), 4, Palette.Wood);
        Span<Vector2> flag = stackalloc Vector2[] { new(x + 2, topY - 40), new(x + 38, topY - 31), new(x + 2, topY - 22) };
        p.Polygon(flag, Palette.Gold, Palette.GoldDark);
    }
}
