using System.Numerics;

namespace Engine.Rendering.Gpu;

/// <summary>
/// A font atlas with each glyph's dark rim baked beside it: the atlas as it was, and under it one
/// cell per glyph holding the glyph's coverage spread the way the rim used to be drawn, as eight
/// copies of the glyph pushed out around it. A rimmed letter is then two quads (rim, then
/// letter) from one texture instead of nine, which is most of what floating numbers cost.
/// Pure pixel work, so it is built and tested without a GPU.
/// </summary>
internal static class OutlineAtlas
{
    /// <summary>Empty pixels between cells, so mipmap levels do not blend neighbours.</summary>
    public const int Gap = 8;

    /// <summary>A rectangle in atlas pixels, rows from the top.</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>The combined atlas: alpha per pixel, the original atlas at (0, 0), and each glyph's rim cell.</summary>
    public sealed record Result(int Width, int Height, byte[] Alpha, Rect[] Rims, int Margin);

    /// <summary>The directions of the rim's copies, in multiples of the rim width (the axis ones reach a bit further).</summary>
    public static readonly Vector2[] Offsets =
    {
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(0, -1.3f), new(0, 1.3f), new(-1.3f, 0), new(1.3f, 0),
    };

    /// <summary>How far a rim of <paramref name="width"/> atlas pixels reaches past its glyph, rounded up.</summary>
    public static int MarginFor(float width) => (int)MathF.Ceiling(width * 1.3f) + 1;

    /// <param name="alpha">The source atlas's coverage, <paramref name="width"/> × <paramref name="height"/>.</param>
    /// <param name="glyphs">Each glyph's region in the source atlas (its padded rectangle): a rim samples only its own glyph.</param>
    /// <param name="rimWidth">How far the copies are pushed, in atlas pixels.</param>
    public static Result Build(byte[] alpha, int width, int height, IReadOnlyList<Rect> glyphs, float rimWidth)
    {
        if (alpha.Length != width * height) throw new ArgumentException("the coverage does not match the atlas size", nameof(alpha));
        int margin = MarginFor(rimWidth);

        // Shelves under the original atlas, as wide as it (or the widest cell).
        int atlasW = width;
        foreach (var g in glyphs) atlasW = Math.Max(atlasW, g.Width + 2 * margin + 2 * Gap);
        var rims = new Rect[glyphs.Count];
        int x = Gap, y = height + Gap, shelf = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            int w = glyphs[i].Width + 2 * margin, h = glyphs[i].Height + 2 * margin;
            if (x + w + Gap > atlasW)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            rims[i] = new Rect(x, y, w, h);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        int atlasH = y + shelf + Gap;

        var output = new byte[atlasW * atlasH];
        for (int row = 0; row < height; row++) Array.Copy(alpha, row * width, output, row * atlasW, width);

        // Every cell pixel sits at a whole pixel plus a half, so each copy's bilinear weights and
        // neighbour steps are the same all over: worked out once per copy, not per pixel.
        int n = Offsets.Length;
        Span<int> stepX = stackalloc int[n];
        Span<int> stepY = stackalloc int[n];
        Span<float> w00 = stackalloc float[n], w10 = stackalloc float[n], w01 = stackalloc float[n], w11 = stackalloc float[n];
        for (int k = 0; k < n; k++)
        {
            float dx = Offsets[k].X * rimWidth, dy = Offsets[k].Y * rimWidth;
            int fx = (int)MathF.Floor(-dx), fy = (int)MathF.Floor(-dy);
            float tx = -dx - fx, ty = -dy - fy;
            stepX[k] = fx;
            stepY[k] = fy;
            w00[k] = (1 - tx) * (1 - ty) / 255f; w10[k] = tx * (1 - ty) / 255f;
            w01[k] = (1 - tx) * ty / 255f; w11[k] = tx * ty / 255f;
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var cell = rims[i];
            // The glyph's coverage with an empty border wide enough for the cell and every copy's reach.
            int border = 2 * margin + 2, pw = g.Width + 2 * border, ph = g.Height + 2 * border;
            var padded = new byte[pw * ph];
            for (int row = 0; row < g.Height; row++) Array.Copy(alpha, (g.Y + row) * width + g.X, padded, (row + border) * pw + border, g.Width);
            for (int cy = 0; cy < cell.Height; cy++)
                for (int cx = 0; cx < cell.Width; cx++)
                {
                    // The cell pixel in the padded glyph's coordinates.
                    int px = cx - margin + border, py = cy - margin + border;
                    float clear = 1;
                    for (int k = 0; k < n; k++)
                    {
                        int at = (py + stepY[k]) * pw + px + stepX[k];
                        float a = padded[at] * w00[k] + padded[at + 1] * w10[k] + padded[at + pw] * w01[k] + padded[at + pw + 1] * w11[k];
                        clear *= 1 - a;
                    }
                    output[(cell.Y + cy) * atlasW + cell.X + cx] = (byte)MathF.Round((1 - clear) * 255);
                }
        }
        return new Result(atlasW, atlasH, output, rims, margin);
    }
}
