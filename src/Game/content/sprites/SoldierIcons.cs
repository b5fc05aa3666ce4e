/*
 * Builds the round icons by painting a shared badge and then calling a glyph painter twice on the
 * same canvas, first as a dark shadow and then in white on top. A glyph painter receives an offset
 * and a colour, and has to add the offset to its silhouette's coordinates or the shadow will not
 * follow the shape. A zero offset also marks the white pass, which is when the horse and the tower
 * add their blue details.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>
/// The soldier kinds' icons (and the castle's): a white glyph on a round blue badge, drawn
/// large and simple so they still read in the HUD's small queue slots.
/// </summary>
public static class SoldierIcons
{
    public const int Size = 128;

    public static Sprite Swordsman() => Badge("icon_swordsman", SwordGlyph);
    public static Sprite Archer() => Badge("icon_archer", BowGlyph);
    public static Sprite Cavalry() => Badge("icon_cavalry", HorseGlyph);
    public static Sprite Castle() => Badge("icon_castle", TowerGlyph);

    private static Sprite Badge(string name, Action<Canvas2D, Vector2, Color> glyph)
    {
        var p = new Canvas2D(Size, Size);
        const float c = Size / 2f;
        p.Circle(c, c + 2, 61, new Color(0, 0, 0.1f, 0.35f), softness: 4);
        // The dark disc is 6 pixels wider in radius than the blue one painted over it, and that
        // difference is the visible rim.
        p.Circle(c, c, 60, Palette.BlueDark);
        p.Circle(c, c, 54, Palette.BlueLight, Palette.Blue);
        p.Ellipse(c, c - 28, 36, 18, new Color(1, 1, 1, 0.16f), softness: 6);
        // The shadow goes first, so the white pass covers all of it but a sliver to the lower
        // right.
        glyph(p, new Vector2(2, 3), new Color(0.04f, 0.12f, 0.35f, 0.55f));
        glyph(p, Vector2.Zero, Color.White);
        return p.ToSprite(name);
    }

    private static void SwordGlyph(Canvas2D p, Vector2 o, Color col)
    {
        var d = Vector2.Normalize(new Vector2(1, -1));
        var n = new Vector2(-d.Y, d.X);
        var at = new Vector2(40, 90) + o;
        // Maps sword coordinates to the canvas: s runs up the blade towards the upper right, t
        // across it. With no offset the tip P(80, 0) lands near (96.6, 33.4) and the pommel P(-15,
        // 0) near (29.4, 100.6).
        Vector2 P(float s, float t) => at + s * d + t * n;
        Span<Vector2> blade = stackalloc Vector2[] { P(10, -7), P(66, -7), P(80, 0), P(66, 7), P(10, 7) };
        p.Polygon(blade, col);
        p.Line(P(8, -19), P(8, 19), 9, col);
        p.Line(P(-10, 0), P(6, 0), 9, col);
        var pommel = P(-15, 0);
        p.Circle(pommel.X, pommel.Y, 7, col);
    }

    private static void BowGlyph(Canvas2D p, Vector2 o, Color col)
    {
        float cx = 40 + o.X, cy = 64 + o.Y;
        const float r = 42, half = 1.15f;
        p.Arc(cx, cy, r, -half, half, 8, col);
        // The string has to meet the ends of the arc, so its ends come from the same radius and
        // angle: about (57, 26) and (57, 102) with no offset. The nock at x 32 lies left of both,
        // which makes the bow look drawn.
        var top = new Vector2(cx + r * MathF.Cos(half), cy - r * MathF.Sin(half));
        var bottom = new Vector2(top.X, cy + r * MathF.Sin(half));
        var nock = new Vector2(32 + o.X, cy);
        p.Line(top, nock, 3, col).Line(nock, bottom, 3, col);
        p.Line(nock, new Vector2(100 + o.X, cy), 5, col);
        Span<Vector2> head = stackalloc Vector2[] { new(98 + o.X, cy - 9), new(116 + o.X, cy), new(98 + o.X, cy + 9) };
        p.Polygon(head, col);
        Span<Vector2> feather = stackalloc Vector2[] { new(26 + o.X, cy - 9), new(38 + o.X, cy - 1), new(38 + o.X, cy + 1), new(26 + o.X, cy + 9), new(30 + o.X, cy) };
        p.Polygon(feather, col);
    }

    private static void HorseGlyph(Canvas2D p, Vector2 o, Color col)
    {
        // a horse's head and neck in profile, facing left, like a chess knight
        Span<Vector2> head = stackalloc Vector2[]
        {
            new(44, 100), new(47, 86), new(56, 73), new(47, 69), new(31, 72), new(21, 66), new(18, 57), new(23, 48),
            new(36, 38), new(47, 28), new(52, 23), new(55, 10), new(63, 21), new(72, 23), new(87, 31), new(97, 45),
            new(101, 62), new(101, 80), new(97, 100),
        };
        for (int i = 0; i < head.Length; i++) head[i] += o;
        p.Polygon(head, col);
        // mane tufts along the neck
        Span<Vector2> tuft = stackalloc Vector2[3];
        for (int k = 0; k < 3; k++)
        {
            var a = new Vector2(86 + k * 5, 32 + k * 16) + o;
            tuft[0] = a;
            tuft[1] = a + new Vector2(14, 2);
            tuft[2] = a + new Vector2(8, 16);
            p.Polygon(tuft, col);
        }
        p.RoundedRect(34 + o.X, 97 + o.Y, 72, 14, 6, col);
        // Only the white pass paints the eye, nostril and mouth, so these coordinates leave the
        // offset out.
        if (o == Vector2.Zero)
        {
            p.Circle(43, 44, 3.5f, Palette.BlueDark);
            p.Circle(25, 57, 2.5f, Palette.BlueDark);
            p.Line(new Vector2(22, 65), new Vector2(33, 66), 2.5f, Palette.Blue);
        }
    }

    private static void TowerGlyph(Canvas2D p, Vector2 o, Color col)
    {
        p.RoundedRect(38 + o.X, 46 + o.Y, 52, 62, 3, col);
        // Battlements 14 wide at steps of 21 leave gaps of 7, and reach 4 pixels into the tower
        // body so that no seam shows.
        for (int i = 0; i < 3; i++) p.RoundedRect(36 + i * 21 + o.X, 32 + o.Y, 14, 18, 2, col);
        p.RoundedRect(28 + o.X, 102 + o.Y, 72, 10, 4, col);
        if (o == Vector2.Zero)
        {
            p.RoundedRect(56, 80, 16, 24, 8, Palette.Blue);
            p.RoundedRect(59, 56, 10, 14, 5, Palette.Blue);
        }
    }
}
