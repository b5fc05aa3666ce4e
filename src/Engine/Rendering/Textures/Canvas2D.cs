using System.Numerics;

namespace Engine.Rendering.Textures;

/// <summary>
/// Paints anti-aliased shapes into a picture for textures and interface sprites: icons, panels,
/// buttons, water and dashes are drawn in code. Coordinates are pixels from the top-left corner,
/// y down, as in image files. Colours blend over what is already there; each shape may shade from
/// its colour at the top to <c>bottom</c> at the bottom of its bounds.
/// <para>Shapes are painted when the pixels are first read (<see cref="GetPixel"/>, <see cref="ToPixels"/>,
/// <see cref="CopyTo"/>), in the order they were added: a picture that is never shown, as in a run
/// without a window, is never painted, and a described picture may be painted on another thread.</para>
/// </summary>
public sealed class Canvas2D
{
    private float[]? _px; // premultiplied RGBA, made when first painted
    private List<Action>? _pending;
    private readonly object _gate = new();

    public int Width { get; }
    public int Height { get; }

    public Canvas2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 4096 * 4096)
            throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size up to 4096 × 4096");
        Width = width;
        Height = height;
    }

    /// <summary>Every pixel becomes <paramref name="color"/> (replacing, not blending).</summary>
    public Canvas2D Clear(Color color) => Defer(() => ClearNow(color));

    private void ClearNow(Color color)
    {
        var px = _px!;
        float a = Math.Clamp(color.A, 0, 1);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R * a;
            px[i + 1] = color.G * a;
            px[i + 2] = color.B * a;
            px[i + 3] = a;
        }
    }

    // Shapes capture their arguments; nothing they use changes after they are added.
    private Canvas2D Defer(Action paint)
    {
        lock (_gate) (_pending ??= new List<Action>()).Add(paint);
        return this;
    }

    // The pixels with every shape added so far painted in.
    private float[] Painted()
    {
        lock (_gate)
        {
            _px ??= new float[Width * Height * 4];
            if (_pending is { } pending)
            {
                _pending = null;
                foreach (var paint in pending) paint();
            }
            return _px;
        }
    }

    public Canvas2D RoundedRect(float x, float y, float w, float h, float radius, Color color, Color? bottom = null, float softness = 1f)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        float r = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        return Shape(x, y, w, h, p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - r;
        }, color, bottom, softness);
    }

    public Canvas2D Circle(float cx, float cy, float radius, Color color, Color? bottom = null, float softness = 1f) =>
        Shape(cx - radius, cy - radius, radius * 2, radius * 2, p => Vector2.Distance(p, new Vector2(cx, cy)) - radius, color, bottom, softness);

    public Canvas2D Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        float o = radius + thickness / 2;
        return Shape(cx - o, cy - o, o * 2, o * 2, p => Math.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - thickness / 2, color, null, 1f);
    }

    /// <summary>A thick line with round ends.</summary>
    public Canvas2D Line(Vector2 a, Vector2 b, float width, Color color)
    {
        float r = width / 2;
        var min = Vector2.Min(a, b) - new Vector2(r);
        var size = Vector2.Abs(b - a) + new Vector2(width);
        return Shape(min.X, min.Y, size.X, size.Y, p => SegmentDistance(p, a, b) - r, color, null, 1f);
    }

    /// <summary>Any simple polygon (points in order, either winding).</summary>
    public Canvas2D Polygon(ReadOnlySpan<Vector2> points, Color color, Color? bottom = null)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Shape(min.X, min.Y, max.X - min.X, max.Y - min.Y, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                d = Math.Min(d, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, color, bottom, 1f);
    }

    /// <summary>A five-pointed star (rewards, ratings).</summary>
    public Canvas2D Star(float cx, float cy, float outer, float inner, Color color, Color? bottom = null)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts, color, bottom);
    }

    /// <summary>
    /// Blends a shape given by its signed distance (negative inside) over the picture. The edge is
    /// anti-aliased over <paramref name="softness"/> pixels (larger values make soft shadows).
    /// </summary>
    public Canvas2D Shape(float x, float y, float w, float h, Func<Vector2, float> distance, Color top, Color? bottom, float softness) =>
        Defer(() => ShapeNow(x, y, w, h, distance, top, bottom, softness));

    private void ShapeNow(float x, float y, float w, float h, Func<Vector2, float> distance, Color top, Color? bottom, float softness)
    {
        softness = Math.Max(softness, 0.01f);
        int x0 = Math.Max(0, (int)MathF.Floor(x - softness - 1)), y0 = Math.Max(0, (int)MathF.Floor(y - softness - 1));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + w + softness + 1)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h + softness + 1));
        var bot = bottom ?? top;
        for (int py = y0; py < y1; py++)
        {
            float t = h > 0 ? Math.Clamp((py + 0.5f - y) / h, 0, 1) : 0;
            var col = Color.Lerp(top, bot, t);
            for (int px = x0; px < x1; px++)
            {
                float d = distance(new Vector2(px + 0.5f, py + 0.5f));
                float cover = Math.Clamp(0.5f - d / softness, 0, 1);
                if (softness > 1.5f) cover = cover * cover * (3 - 2 * cover); // smooth falloff for shadows
                if (cover <= 0) continue;
                Blend(px, py, col, cover);
            }
        }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var px = _px!;
        int i = (y * Width + x) * 4;
        // Colours may run above 1 (fades); a picture's alpha may not.
        float a = Math.Clamp(c.A, 0, 1) * cover;
        float k = 1 - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>One pixel as painted so far, straight alpha (see-through pixels read as clear).</summary>
    public Color32 GetPixel(int x, int y)
    {
        var px = Painted();
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 1e-4f) return Color32.Transparent;
        return new Color32(Color.ToByte(px[i] / a), Color.ToByte(px[i + 1] / a), Color.ToByte(px[i + 2] / a), Color.ToByte(a));
    }

    /// <summary>The picture with straight alpha, rows from the top; see-through pixels take their neighbours' colour so filtering leaves no dark fringe.</summary>
    public Color32[] ToPixels()
    {
        var px = Painted();
        var rgb = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        for (int p = 0; p < Width * Height; p++)
        {
            float a = px[p * 4 + 3];
            if (a <= 1e-4f) continue;
            rgb[p * 3] = px[p * 4] / a;
            rgb[p * 3 + 1] = px[p * 4 + 1] / a;
            rgb[p * 3 + 2] = px[p * 4 + 2] / a;
            known[p] = true;
        }
        Bleed(rgb, known, passes: 3);
        var pixels = new Color32[Width * Height];
        for (int p = 0; p < Width * Height; p++)
            pixels[p] = new Color32(Color.ToByte(rgb[p * 3]), Color.ToByte(rgb[p * 3 + 1]), Color.ToByte(rgb[p * 3 + 2]), Color.ToByte(px[p * 4 + 3]));
        return pixels;
    }

    public Texture ToTexture(string name = "canvas") => new(Width, Height, ToPixels(), name);

    /// <summary>Copies the pixels into an existing texture of the same size and marks it changed.</summary>
    public void CopyTo(Texture texture)
    {
        if (texture.Width != Width || texture.Height != Height) throw new ArgumentException("sizes differ");
        ToPixels().CopyTo(texture.Pixels);
        texture.Apply();
    }

    private void Bleed(float[] rgb, bool[] known, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int p = y * Width + x;
                    if (known[p]) continue;
                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int qx = x + dx, qy = y + dy;
                            if (qx < 0 || qy < 0 || qx >= Width || qy >= Height) continue;
                            int q = qy * Width + qx;
                            if (!known[q]) continue;
                            r += rgb[q * 3]; g += rgb[q * 3 + 1]; b += rgb[q * 3 + 2]; n++;
                        }
                    if (n == 0) continue;
                    rgb[p * 3] = r / n; rgb[p * 3 + 1] = g / n; rgb[p * 3 + 2] = b / n;
                    next[p] = true;
                }
            Array.Copy(next, known, known.Length);
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
