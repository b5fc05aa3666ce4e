using Engine.Platform;
using Engine.Rendering.Gpu;
using Raylib_cs;

namespace Engine.Rendering.Textures;

/// <summary>
/// Pixels made in code (see <see cref="Canvas2D"/>), rows from the top of the image down. The
/// GPU copy is made on first use in a window and refreshed after <see cref="Apply"/>; headless
/// runs keep only the pixels. On a surface, uv (0, 0) is the image's bottom-left corner.
/// </summary>
public sealed class Texture : IGpuResource
{
    private readonly Color32[] _pixels;
    private uint _gpuId;
    private int _gpuVersion = -1;
    private int _gpuMipmaps = 1;
    private TextureFilter _filter = TextureFilter.Bilinear;
    private TextureWrap _wrap = TextureWrap.Repeat;
    private bool _samplingDirty = true;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>Copies the pixels (width × height, row by row from the top).</summary>
    public Texture(int width, int height, ReadOnlySpan<Color32> pixels, string name = "texture") : this(width, height, name)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{width}×{height} needs {width * height} pixels, got {pixels.Length}");
        pixels.CopyTo(_pixels);
    }

    /// <summary>A one-colour texture (white is what untextured surfaces sample).</summary>
    public static Texture Solid(Color color, int size = 1, string name = "solid")
    {
        var t = new Texture(size, size, name);
        Array.Fill(t._pixels, color.ToColor32());
        return t;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, editable; call <see cref="Apply"/> afterwards so the GPU copy follows.</summary>
    public Span<Color32> Pixels => _pixels;

    public int Version { get; private set; }

    public TextureFilter Filter
    {
        get => _filter;
        set { _filter = value; _samplingDirty = true; }
    }

    public TextureWrap Wrap
    {
        get => _wrap;
        set { _wrap = value; _samplingDirty = true; }
    }

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;

    /// <summary>Marks the pixels changed; the GPU copy is refreshed before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The raylib texture for 2D drawing (DrawTexturePro and the like), uploaded or refreshed
    /// now. Without a window it is an empty handle (id 0) and nothing is uploaded.
    /// </summary>
    public Texture2D GetRaylibTexture()
    {
        uint id = GpuId();
        return new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = _gpuMipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// The picture followed by each smaller level down to 1×1, every level half the last (rounded
    /// down, at least 1) and each pixel the average of the 2×2 it covers, as one upload expects them.
    /// </summary>
    internal Color32[] MipChain(out int levels)
    {
        levels = 1;
        int total = Width * Height;
        for (int w = Width, h = Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h;
        }
        var chain = new Color32[total];
        _pixels.CopyTo(chain, 0);
        int from = 0, sw = Width, sh = Height, at = Width * Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    var a = chain[from + y0 * sw + x0];
                    var b = chain[from + y0 * sw + x1];
                    var c = chain[from + y1 * sw + x0];
                    var d = chain[from + y1 * sw + x1];
                    chain[at + y * dw + x] = new Color32(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            }
            from = at;
            at += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    internal unsafe uint GpuId()
    {
        if (!Screen.HasWindow) return 0;
        Engine.Host.GlThread.Check("a texture's GPU copy");
        if (_gpuId == 0 || _gpuVersion != Version)
        {
            int levels = 1;
            if (_gpuId == 0 && _filter == TextureFilter.Trilinear && (Width > 1 || Height > 1))
            {
                // The smaller levels are averaged here and sent with the picture: the driver's own
                // mipmap pass costs a software rasterizer a tenth of a second on its first use.
                var chain = MipChain(out levels);
                fixed (Color32* p = chain) _gpuId = Rlgl.LoadTexture(p, Width, Height, PixelFormat.UncompressedR8G8B8A8, levels);
                GpuResources.Track(this);
            }
            else
            {
                fixed (Color32* p = _pixels)
                {
                    if (_gpuId == 0)
                    {
                        _gpuId = Rlgl.LoadTexture(p, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
                        GpuResources.Track(this);
                    }
                    else Rlgl.UpdateTexture(_gpuId, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
            }
            _gpuVersion = Version;
            _gpuMipmaps = levels; // new pixels reach the base level only, unless sent with their levels
            _samplingDirty = true;
        }
        if (_samplingDirty && _gpuId != 0)
        {
            if (_filter == TextureFilter.Trilinear && _gpuMipmaps == 1)
            {
                int levels = 1;
                Rlgl.GenTextureMipmaps(_gpuId, Width, Height, PixelFormat.UncompressedR8G8B8A8, &levels);
                _gpuMipmaps = levels;
            }
            // Without a second level (a 1×1 picture) trilinear sampling is plain bilinear.
            int min = _filter switch
            {
                TextureFilter.Point => Rlgl.TEXTURE_FILTER_NEAREST,
                TextureFilter.Trilinear when _gpuMipmaps > 1 => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
                _ => Rlgl.TEXTURE_FILTER_LINEAR,
            };
            int mag = _filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
            int w = _wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
            Rlgl.TextureParameters(_gpuId, Rlgl.TEXTURE_MIN_FILTER, min);
            Rlgl.TextureParameters(_gpuId, Rlgl.TEXTURE_MAG_FILTER, mag);
            Rlgl.TextureParameters(_gpuId, Rlgl.TEXTURE_WRAP_S, w);
            Rlgl.TextureParameters(_gpuId, Rlgl.TEXTURE_WRAP_T, w);
            _samplingDirty = false;
        }
        return _gpuId;
    }

    /// <summary>Frees the GPU copy (made again on next use).</summary>
    public void ReleaseGpu()
    {
        if (_gpuId != 0 && Screen.HasWindow) Rlgl.UnloadTexture(_gpuId);
        _gpuId = 0;
        _gpuVersion = -1;
        _gpuMipmaps = 1;
        GpuResources.Forget(this);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
