using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// A loaded font's atlas with the rims of its glyphs baked in (see <see cref="OutlineAtlas"/>),
/// made on first use for each font and rim width, plus a quick codepoint → glyph lookup.
/// Fonts reload when characters are added; a new atlas texture gets a new copy here.
/// </summary>
internal sealed unsafe class OutlinedFont : IGpuResource
{
    private const int Kept = 4;
    private static readonly List<OutlinedFont> Cache = new();

    private readonly Dictionary<int, int> _glyphIndex = new();
    private Texture2D _texture;

    private OutlinedFont(Font font, int rimKey)
    {
        Font = font;
        RimKey = rimKey;
    }

    public Font Font { get; }
    private int RimKey { get; }
    public uint TextureId => _texture.Id;
    public int Width => _texture.Width;
    public int Height => _texture.Height;
    public int Margin { get; private set; }
    public OutlineAtlas.Rect[] Rims { get; private set; } = Array.Empty<OutlineAtlas.Rect>();

    /// <summary>The font with rims <paramref name="rimWidth"/> atlas pixels wide (quarter pixels apart share one).</summary>
    public static OutlinedFont For(Font font, float rimWidth)
    {
        int key = (int)MathF.Round(rimWidth * 4);
        foreach (var f in Cache)
            if (f.Font.Texture.Id == font.Texture.Id && f.RimKey == key && f._texture.Id != 0) return f;
        var made = new OutlinedFont(font, key);
        made.Build(key / 4f);
        Cache.Add(made);
        GpuResources.Track(made);
        if (Cache.Count > Kept)
        {
            var old = Cache[0];
            Cache.RemoveAt(0);
            old.ReleaseGpu();
        }
        return made;
    }

    /// <summary>Drops every copy (the fonts they were made from are being unloaded).</summary>
    public static void ReleaseAll()
    {
        foreach (var f in Cache.ToArray()) f.ReleaseGpu();
    }

    /// <summary>The glyph of <paramref name="codepoint"/> (raylib's own lookup walks every glyph).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!_glyphIndex.TryGetValue(codepoint, out int i)) _glyphIndex[codepoint] = i = Raylib.GetGlyphIndex(Font, codepoint);
        return i;
    }

    private void Build(float rimWidth)
    {
        var image = Raylib.LoadImageFromTexture(Font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var alpha = new byte[w * h];
        var colors = Raylib.LoadImageColors(image);
        for (int i = 0; i < alpha.Length; i++) alpha[i] = colors[i].A;
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);

        int pad = Font.GlyphPadding;
        var glyphs = new OutlineAtlas.Rect[Font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var r = Font.Recs[i];
            // The padded rectangle, kept inside the atlas.
            int x0 = Math.Clamp((int)r.X - pad, 0, w), y0 = Math.Clamp((int)r.Y - pad, 0, h);
            int x1 = Math.Clamp((int)(r.X + r.Width) + pad, 0, w), y1 = Math.Clamp((int)(r.Y + r.Height) + pad, 0, h);
            glyphs[i] = new OutlineAtlas.Rect(x0, y0, x1 - x0, y1 - y0);
        }
        var atlas = OutlineAtlas.Build(alpha, w, h, glyphs, rimWidth);
        Margin = atlas.Margin;
        Rims = atlas.Rims;

        var pixels = new Raylib_cs.Color[atlas.Alpha.Length];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, atlas.Alpha[i]);
        fixed (Raylib_cs.Color* p = pixels)
        {
            var img = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps keep the small 3D numbers crisp, as the font's own atlas does.
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    public void ReleaseGpu()
    {
        if (_texture.Id != 0 && Screen.HasWindow)
        {
            Rlgl.DrawRenderBatchActive(); // quads already queued must not outlive their atlas
            Raylib.UnloadTexture(_texture);
        }
        _texture = default;
        Cache.Remove(this);
        GpuResources.Forget(this);
    }

    public override string ToString() => $"outlined font atlas {Width}×{Height}";
}
