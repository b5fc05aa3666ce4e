/*
 * Turns an image's settings and rectangle into a flat list of vertices, three per triangle, for
 * UiDraw.Triangles to draw. Build takes one of three routes: a radial fan from RadialFill mapped
 * onto the rectangle, a single quad, or up to nine quads through AddSliced. Straight fills use the
 * last two with a clip rectangle that cuts positions and texture coordinates together. AddSliced
 * only appends, so Image clears the list itself when it calls it directly for a shadow.
 */
using System.Numerics;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>The triangles an image draws in its rectangle's space (pure maths, so it is tested headless).</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// Scratch outline reused between radial builds, one per thread; it starts null on each thread,
    /// and Polygon clears it before writing.
    /// </summary>
    [ThreadStatic] private static List<Vector2>? _fan;

    public static void Build(Image image, Rect rect, List<UiVertex> mesh)
    {
        // Cleared before the early returns, so Image.Draw sees an empty list and skips drawing
        // instead of repeating old triangles.
        mesh.Clear();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.Sprite ?? UiSprites.White;
        var uv = sprite.UvRect; // (u0, v0 top, u1, v1 bottom)
        bool filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0) return;

        if ((image.Type == ImageType.Simple || filled) && image.PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
            rect = FitAspect(rect, sprite.Size.X / sprite.Size.Y);

        if (filled && image.FillMethod == FillMethod.Radial360)
        {
            var fan = _fan ??= new List<Vector2>();
            RadialFill.Polygon(image.FillAmount, image.FillOrigin, image.FillClockwise, fan);
            // Point 0 is the centre. A clockwise quarter from the bottom gives centre, bottom
            // middle, bottom-left corner and left middle: four points, two triangles.
            for (int i = 1; i + 1 < fan.Count; i++)
            {
                mesh.Add(Map(fan[0], rect, uv));
                mesh.Add(Map(fan[i], rect, uv));
                mesh.Add(Map(fan[i + 1], rect, uv));
            }
            return;
        }

        Rect clip = rect;
        if (filled)
        {
            // The clip crops the picture rather than squeezing it. With width 200, amount 0.25 and
            // origin 1, it covers the rightmost 50 units.
            float a = image.FillAmount;
            clip = image.FillMethod == FillMethod.Horizontal
                ? (image.FillOrigin == 1 ? new Rect(rect.XMax - rect.Width * a, rect.Y, rect.Width * a, rect.Height) : new Rect(rect.X, rect.Y, rect.Width * a, rect.Height))
                : (image.FillOrigin == 1 ? new Rect(rect.X, rect.YMax - rect.Height * a, rect.Width, rect.Height * a) : new Rect(rect.X, rect.Y, rect.Width, rect.Height * a));
        }

        // A straight fill with borders is sliced too, so its end caps keep their shape; Simple
        // ignores borders.
        bool sliced = sprite.Border != Vector4.Zero && (image.Type == ImageType.Sliced || (filled && image.FillMethod != FillMethod.Radial360));
        if (!sliced) AddQuad(mesh, rect, uv, clip);
        else AddSliced(mesh, sprite, rect, clip, image.PixelsPerUnitMultiplier);
    }

    /// <summary>Nine slices: border sizes in canvas units, shrunk together when the rectangle is smaller than them.</summary>
    public static void AddSliced(List<UiVertex> mesh, Sprite sprite, Rect rect, Rect clip, float pixelsPerUnit)
    {
        var uv = sprite.UvRect;
        var b = sprite.Border / Math.Max(pixelsPerUnit, 1e-3f); // left, bottom, right, top
        // Each axis shrinks separately: borders of 30 and 30 in a width of 40 become 20 each,
        // leaving no middle column.
        float kx = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + b.X * kx, rect.XMax - b.Z * kx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b.Y * ky, rect.YMax - b.W * ky, rect.YMax };
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var pb = sprite.Border;
        // Texture cuts use the unscaled pixel borders, so a shrunken corner still shows its whole
        // artwork.
        Span<float> us = stackalloc float[] { uv.X, uv.X + pb.X / tw, uv.Z - pb.Z / tw, uv.Z };
        // Listed bottom to top to match ys, although v grows downward; hence vs[j + 1] is a cell's
        // top.
        Span<float> vs = stackalloc float[] { uv.W, uv.W - pb.Y / th, uv.Y + pb.W / th, uv.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.Width <= 1e-5f || cell.Height <= 1e-5f) continue;
                AddQuad(mesh, cell, new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]), clip);
            }
    }

    /// <summary>Adds the part of <paramref name="cell"/> inside <paramref name="clip"/>, texture coordinates interpolated.</summary>
    private static void AddQuad(List<UiVertex> mesh, Rect cell, Vector4 uv, Rect clip)
    {
        float x0 = Math.Max(cell.XMin, clip.XMin), x1 = Math.Min(cell.XMax, clip.XMax);
        float y0 = Math.Max(cell.YMin, clip.YMin), y1 = Math.Min(cell.YMax, clip.YMax);
        if (x1 - x0 <= 1e-5f || y1 - y0 <= 1e-5f) return;
        // Measured against the unclipped cell: cutting 0..100 at 25 ends a quarter of the way
        // through its texture span.
        float U(float x) => uv.X + (uv.Z - uv.X) * ((x - cell.XMin) / cell.Width);
        float V(float y) => uv.W + (uv.Y - uv.W) * ((y - cell.YMin) / cell.Height); // y up, v down
        var bl = new UiVertex(new(x0, y0), new(U(x0), V(y0)));
        var tl = new UiVertex(new(x0, y1), new(U(x0), V(y1)));
        var tr = new UiVertex(new(x1, y1), new(U(x1), V(y1)));
        var br = new UiVertex(new(x1, y0), new(U(x1), V(y0)));
        mesh.Add(tl); mesh.Add(bl); mesh.Add(br);
        mesh.Add(tl); mesh.Add(br); mesh.Add(tr);
    }

    private static UiVertex Map(Vector2 unit, Rect rect, Vector4 uv) =>
        new(new Vector2(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height),
            new Vector2(uv.X + (uv.Z - uv.X) * unit.X, uv.W + (uv.Y - uv.W) * unit.Y));

    private static Rect FitAspect(Rect r, float aspect)
    {
        // Too wide: the height stays and the width is centred. A 200 by 100 rectangle at aspect 1
        // becomes 100 wide, shifted by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
