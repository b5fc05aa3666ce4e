using System.Numerics;

namespace Engine.Rendering.Textures;

/// <summary>
/// Draws anti-aliased shapes into a pixel buffer for icons, panels, blob shadows and gauges.
/// Coordinates are pixels from the top-left corner, y down (the image's own orientation).
/// Colours blend over what is already there.
/// </summary>
public sealed class Canvas2D
{
    private readonly Color32[] _pixels;

    public Canvas2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs at least one pixel");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];

    public Canvas2D Clear(Color color)
    {
        Array.Fill(_pixels, color.ToColor32());
        return this;
    }

    public Canvas2D FillRect(float x, float y, float w, float h, Color color) => FillRoundedRect(x, y, w, h, 0, color);

    public Canvas2D FillCircle(float cx, float cy, float radius, Color color) =>
        Paint(cx - radius, cy - radius, cx + radius, cy + radius, p => Vector2.Distance(p, new(cx, cy)) - radius, _ => color);

    public Canvas2D StrokeCircle(float cx, float cy, float radius, float width, Color color) =>
        Paint(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width,
            p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - radius) - width / 2, _ => color);

    /// <summary>A disc fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public Canvas2D FillRadialGradient(float cx, float cy, float radius, Color inner, Color outer) =>
        Paint(cx - radius, cy - radius, cx + radius, cy + radius, p => Vector2.Distance(p, new(cx, cy)) - radius,
            p => Color.Lerp(inner, outer, Vector2.Distance(p, new(cx, cy)) / radius));

    public Canvas2D FillRoundedRect(float x, float y, float w, float h, float radius, Color color) =>
        Paint(x, y, x + w, y + h, p => RoundedRectDistance(p, x, y, w, h, radius), _ => color);

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/> (button faces).</summary>
    public Canvas2D FillRoundedRect(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        Paint(x, y, x + w, y + h, p => RoundedRectDistance(p, x, y, w, h, radius), p => Color.Lerp(top, bottom, (p.Y - y) / h));

    public Canvas2D StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Color color) =>
        Paint(x - width, y - width, x + w + width, y + h + width, p => MathF.Abs(RoundedRectDistance(p, x, y, w, h, radius)) - width / 2, _ => color);

    /// <summary>Fills the whole canvas with a gradient, top to bottom or left to right.</summary>
    public Canvas2D FillGradient(Color from, Color to, bool vertical = true) =>
        Paint(0, 0, Width, Height, _ => -1e6f, p => Color.Lerp(from, to, vertical ? p.Y / Height : p.X / Width));

    /// <summary>A thick segment with round ends.</summary>
    public Canvas2D DrawLine(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float r = width / 2;
        return Paint(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r,
            p => SegmentDistance(p, a, b) - r, _ => color);
    }

    /// <summary>Fills a simple polygon (any winding), e.g. arrows, stars, shields.</summary>
    public Canvas2D FillPolygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3) return this;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return Paint(minX, minY, maxX, maxY, p => PolygonDistance(p, points), _ => color);
    }

    public Texture ToTexture(string name = "canvas") => new(Width, Height, _pixels, name);

    /// <summary>Copies the pixels into an existing texture of the same size and marks it changed.</summary>
    public void CopyTo(Texture texture)
    {
        if (texture.Width != Width || texture.Height != Height) throw new ArgumentException("sizes differ");
        _pixels.CopyTo(texture.Pixels);
        texture.Apply();
    }

    // Every shape is a signed distance (negative inside, in pixels); the coverage of a pixel is
    // how far its centre is inside, which gives a one-pixel soft edge.
    private Canvas2D Paint(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Func<Vector2, Color> paint)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0) continue;
                var c = paint(p);
                Blend(ref _pixels[y * Width + x], c.WithAlpha(Math.Clamp(c.A, 0f, 1f) * coverage));
            }
        return this;
    }

    private static void Blend(ref Color32 dst, Color src)
    {
        float sa = src.A;
        if (sa <= 0) return;
        float da = dst.A / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) { dst = Color32.Transparent; return; }
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        dst = new Color(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), oa).ToColor32();
    }

    private static float RoundedRectDistance(Vector2 p, float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        var half = new Vector2(w / 2, h / 2);
        var q = Vector2.Abs(p - new Vector2(x + half.X, y + half.Y)) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
