using Engine.Host;
using Raylib_cs;

namespace Engine.UI.Drawing;

/// <summary>
/// RGBA pixels in memory and, once drawn in a window, their GPU texture. Every uploaded texture
/// is released before the window closes.
/// </summary>
internal sealed class UiTexture(int width, int height, byte[] rgba)
{
    private static readonly List<UiTexture> Uploaded = new();
    private static bool _hooked;
    private Texture2D _texture;
    private bool _uploaded;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>The GPU texture id, uploading on first use (only call while a window is open).</summary>
    public unsafe uint TextureId()
    {
        if (_uploaded) return _texture.Id;
        fixed (byte* p = Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps keep sprites clean when drawn much smaller than their pixels.
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _uploaded = true;
        Uploaded.Add(this);
        EnsureCloseHook();
        return _texture.Id;
    }

    /// <summary>Releases every GPU copy made so far (pixels stay; they upload again if drawn again).</summary>
    public static void UnloadAll()
    {
        foreach (var t in Uploaded)
        {
            Raylib.UnloadTexture(t._texture);
            t._uploaded = false;
        }
        Uploaded.Clear();
    }

    internal static void EnsureCloseHook()
    {
        if (_hooked) return;
        _hooked = true;
        FrameLoop.BeforeClose.Add(() =>
        {
            UnloadAll();
            UiFonts.UnloadAll();
        });
    }
}
