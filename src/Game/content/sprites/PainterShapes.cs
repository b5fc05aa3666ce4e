using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>Shapes the game's art needs beyond the painter's own: ellipses, quads mapped from a unit
/// square (faces seen at an angle) and a die drawn as a cube in three-quarter view.</summary>
public static class PainterShapes
{
    public static Canvas2D Ellipse(this Canvas2D p, float cx, float cy, float rx, float ry, Color color, Color? bottom = null, float softness = 1f)
    {
        float k = MathF.Min(rx, ry);
        return p.Shape(cx - rx, cy - ry, rx * 2, ry * 2, q =>
        {
            var d = new Vector2((q.X - cx) / rx, (q.Y - cy) / ry);
            return (d.Length() - 1) * k;
        }, color, bottom, softness);
    }

    /// <summary>A thick arc of a circle between two angles (radians, 0 along +x, y down), with round ends.</summary>
    public static Canvas2D Arc(this Canvas2D p, float cx, float cy, float radius, float from, float to, float width, Color color)
    {
        var c = new Vector2(cx, cy);
        var a = c + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = c + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        float o = radius + width;
        return p.Shape(cx - o, cy - o, o * 2, o * 2, q =>
        {
            var d = q - c;
            float ang = MathF.Atan2(d.Y, d.X);
            if (ang >= from && ang <= to) return MathF.Abs(d.Length() - radius) - width / 2;
            return MathF.Min(Vector2.Distance(q, a), Vector2.Distance(q, b)) - width / 2;
        }, color, null, 1f);
    }

    /// <summary>A point of the face spanned by <paramref name="u"/> and <paramref name="v"/> from <paramref name="origin"/>.</summary>
    public static Vector2 OnFace(Vector2 origin, Vector2 u, Vector2 v, float a, float b) => origin + a * u + b * v;

    /// <summary>A disc on a face seen at an angle (an ellipse in the picture), as a polygon.</summary>
    public static Canvas2D FaceDot(this Canvas2D p, Vector2 origin, Vector2 u, Vector2 v, float a, float b, float r, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[20];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.Tau / pts.Length;
            pts[i] = OnFace(origin, u, v, a + r * MathF.Cos(t), b + r * MathF.Sin(t));
        }
        return p.Polygon(pts, color);
    }

    /// <summary>A die as a cube: top, left and right faces showing <paramref name="top"/>,
    /// <paramref name="left"/> and <paramref name="right"/> pips. (cx, cy) is the near top corner.</summary>
    public static Canvas2D Die(this Canvas2D p, float cx, float cy, float size, int top, int left, int right, Color pip)
    {
        float w = size * 0.866f, h = size * 0.5f;
        var C = new Vector2(cx, cy);
        var T = new Vector2(cx, cy - size);
        var L = new Vector2(cx - w, cy - h);
        var R = new Vector2(cx + w, cy - h);
        var down = new Vector2(0, size);

        p.Ellipse(cx, cy + size * 1.02f, size * 1.05f, size * 0.28f, new Color(0, 0, 0.1f, 0.28f), softness: size * 0.18f);
        Span<Vector2> face = stackalloc Vector2[4];
        // top
        face[0] = L; face[1] = T; face[2] = R; face[3] = C;
        p.Polygon(face, Color.White, new Color(0.93f, 0.95f, 1f));
        // left
        face[0] = L; face[1] = C; face[2] = C + down; face[3] = L + down;
        p.Polygon(face, new Color(0.86f, 0.89f, 0.95f), new Color(0.74f, 0.78f, 0.87f));
        // right
        face[0] = C; face[1] = R; face[2] = R + down; face[3] = C + down;
        p.Polygon(face, new Color(0.75f, 0.79f, 0.88f), new Color(0.62f, 0.67f, 0.78f));
        float edge = MathF.Max(1.5f, size * 0.035f);
        var ink = new Color(0.2f, 0.26f, 0.4f, 0.85f);
        p.Line(L, T, edge, ink).Line(T, R, edge, ink).Line(R, R + down, edge, ink).Line(R + down, C + down, edge, ink)
         .Line(C + down, L + down, edge, ink).Line(L + down, L, edge, ink).Line(L, C, edge, ink).Line(C, R, edge, ink).Line(C, C + down, edge, ink);

        Pips(p, L, T - L, C - L, top, pip);
        Pips(p, L, C - L, down, left, pip);
        Pips(p, C, R - C, down, right, pip);
        return p;
    }

    /// <summary>The pips of a die face, laid out on the face's unit square.</summary>
    public static void Pips(Canvas2D p, Vector2 origin, Vector2 u, Vector2 v, int count, Color color)
    {
        const float r = 0.09f;
        foreach (var (a, b) in PipLayout(count)) p.FaceDot(origin, u, v, a, b, r, color);
    }

    public static IEnumerable<(float a, float b)> PipLayout(int count)
    {
        const float lo = 0.25f, mid = 0.5f, hi = 0.75f;
        if (count is 1 or 3 or 5) yield return (mid, mid);
        if (count >= 2) { yield return (lo, lo); yield return (hi, hi); }
        if (count >= 4) { yield return (lo, hi); yield return (hi, lo); }
        if (count == 6) { yield return (lo, mid); yield return (hi, mid); }
    }
}
