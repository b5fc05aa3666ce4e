using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Rendering.Textures;

namespace Engine.UI;

/// <summary>
/// A region of a texture that images draw, with optional nine-slice borders (left, bottom, right,
/// top, in pixels). Pixels live in memory; the texture reaches the GPU when first drawn. A sprite
/// from a <see cref="Canvas2D"/> is painted when its texture is first needed (a run without a
/// window never paints it), or on a worker thread as soon as it is made when <see cref="PaintAhead"/> is set.
/// </summary>
public sealed class Sprite
{
    private readonly Lazy<Texture> _texture;
    private readonly int _textureWidth, _textureHeight;

    /// <summary>The texture, painted now if it has not been (waiting for a worker that is painting it).</summary>
    internal Texture Texture => _texture.Value;

    /// <summary>True once the pixels exist.</summary>
    public bool IsPainted => _texture.IsValueCreated;

    /// <summary>The whole texture's pixels, rows from the top (painted now if they were not yet).</summary>
    public ReadOnlySpan<Color32> TexturePixels => Texture.Pixels;

    /// <summary>
    /// Set by a host with a window: pictures made in code are painted on worker threads from the
    /// moment they are described, so a screen's sprites are ready by the time it is first drawn.
    /// </summary>
    public static bool PaintAhead { get; set; }

    public string Name { get; }

    /// <summary>Left, top (from the texture's top edge), width and height in pixels.</summary>
    public (int X, int Y, int Width, int Height) Region { get; }

    public Vector4 Border { get; }

    public Vector2 Size => new(Region.Width, Region.Height);

    internal Sprite(string name, Texture texture, (int, int, int, int) region, Vector4 border)
        : this(name, new Lazy<Texture>(texture), texture.Width, texture.Height, region, border)
    {
    }

    private Sprite(string name, Lazy<Texture> texture, int textureWidth, int textureHeight, (int, int, int, int) region, Vector4 border)
    {
        Name = name;
        _texture = texture;
        _textureWidth = textureWidth;
        _textureHeight = textureHeight;
        Region = region;
        Border = border;
    }

    /// <summary>A sprite over the whole picture, painted when first needed (see <see cref="PaintAhead"/>).</summary>
    internal static Sprite FromCanvas(string name, Canvas2D canvas, Vector4 border)
    {
        int w = canvas.Width, h = canvas.Height;
        var texture = new Lazy<Texture>(() => MakeTexture(name, w, h, canvas.ToPixels()), LazyThreadSafetyMode.ExecutionAndPublication);
        if (PaintAhead) ThreadPool.UnsafeQueueUserWorkItem(static t => _ = t.Value, texture, preferLocal: false);
        return new Sprite(name, texture, w, h, (0, 0, w, h), border);
    }

    /// <summary>A sprite over a whole RGBA picture (4 bytes a pixel, rows from the top).</summary>
    public static Sprite FromRgba(string name, int width, int height, byte[] rgba, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return FromPixels(name, width, height, MemoryMarshal.Cast<byte, Color32>(rgba), border);
    }

    internal static Sprite FromPixels(string name, int width, int height, ReadOnlySpan<Color32> pixels, Vector4 border)
    {
        return new Sprite(name, MakeTexture(name, width, height, pixels), (0, 0, width, height), border);
    }

    // Mipmaps keep sprites clean when drawn much smaller than their pixels; clamping keeps a
    // nine-slice edge from picking up the opposite side.
    private static Texture MakeTexture(string name, int width, int height, ReadOnlySpan<Color32> pixels) =>
        new(width, height, pixels, name)
        {
            Filter = TextureFilter.Trilinear,
            Wrap = TextureWrap.Clamp,
        };

    /// <summary>Another region of the same texture (frames of an animation, icons of a sheet).</summary>
    public Sprite Sub(string name, int x, int y, int width, int height, Vector4 border = default)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > _textureWidth || y + height > _textureHeight)
            throw new ArgumentOutOfRangeException(nameof(x), "the region must lie inside the texture");
        return new Sprite(name, _texture, _textureWidth, _textureHeight, (x, y, width, height), border);
    }

    /// <summary>(u0, v0, u1, v1): left, top, right, bottom in texture coordinates.</summary>
    internal Vector4 UvRect => new(
        Region.X / (float)_textureWidth, Region.Y / (float)_textureHeight,
        (Region.X + Region.Width) / (float)_textureWidth, (Region.Y + Region.Height) / (float)_textureHeight);

    public override string ToString() => Name;
}
