using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Rendering.Textures;

namespace Engine.UI;

/// <summary>
/// A region of a texture that images draw, with optional nine-slice borders (left, bottom, right,
/// top, in pixels). Pixels live in memory; the texture reaches the GPU when first drawn.
/// </summary>
public sealed class Sprite
{
    internal Texture Texture { get; }

    public string Name { get; }

    /// <summary>Left, top (from the texture's top edge), width and height in pixels.</summary>
    public (int X, int Y, int Width, int Height) Region { get; }

    public Vector4 Border { get; }

    public Vector2 Size => new(Region.Width, Region.Height);

    internal Sprite(string name, Texture texture, (int, int, int, int) region, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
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
        // Mipmaps keep sprites clean when drawn much smaller than their pixels; clamping keeps a
        // nine-slice edge from picking up the opposite side.
        var texture = new Texture(width, height, pixels, name)
        {
            Filter = TextureFilter.Trilinear,
            Wrap = TextureWrap.Clamp,
        };
        return new Sprite(name, texture, (0, 0, width, height), border);
    }

    /// <summary>Another region of the same texture (frames of an animation, icons of a sheet).</summary>
    public Sprite Sub(string name, int x, int y, int width, int height, Vector4 border = default)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Texture.Width || y + height > Texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "the region must lie inside the texture");
        return new Sprite(name, Texture, (x, y, width, height), border);
    }

    /// <summary>(u0, v0, u1, v1): left, top, right, bottom in texture coordinates.</summary>
    internal Vector4 UvRect => new(
        Region.X / (float)Texture.Width, Region.Y / (float)Texture.Height,
        (Region.X + Region.Width) / (float)Texture.Width, (Region.Y + Region.Height) / (float)Texture.Height);

    public override string ToString() => Name;
}
