/*
 * Checks that sprites made from raw bytes or painted on a canvas keep their exact pixels and
 * sampling settings, and that bad sizes are rejected.
 */
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void Sprites_keep_their_pixels_in_a_smooth_clamped_texture()
    {
        // Four bytes per pixel, all different, so a swapped channel or pixel would show.
        var fromBytes = Sprite.FromRgba("px", 2, 1, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80 });
        Assert.Equal(new Color32(10, 20, 30, 40), fromBytes.Texture.GetPixel(0, 0));
        Assert.Equal(new Color32(50, 60, 70, 80), fromBytes.Texture.GetPixel(1, 0));

        var canvas = new Canvas2D(8, 4).Circle(4, 2, 2, Color.Green);
        var painted = canvas.ToSprite("dot");
        Assert.Equal(canvas.ToPixels(), painted.Texture.Pixels.ToArray());
        // Sprites are drawn smaller than their pixels (mipmaps) and nine-sliced (no wrapping).
        Assert.All(new[] { fromBytes, painted }, s =>
        {
            Assert.Equal(TextureFilter.Trilinear, s.Texture.Filter);
            Assert.Equal(TextureWrap.Clamp, s.Texture.Wrap);
        });
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void Rgba_of_the_wrong_size_is_refused(int width, int height, int bytes)
    {
        // In the first case zero bytes do match 0 * 1 * 4, so the zero width itself must be
        // refused; in the second, 2 * 2 * 4 needs 16 bytes and gets 15. ThrowsAny also accepts
        // subclasses of ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => Sprite.FromRgba("bad", width, height, new byte[bytes]));
    }
}
