/*
 * Paints the sun and the cloud on small canvases of their own by layering soft-edged shapes from
 * back to front, then turns each canvas into a named sprite.
 */
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>The title card's sky: a glowing sun and a puffy cloud.</summary>
public static class Sky
{
    public static Sprite Sun()
    {
        const int s = 200;
        var p = new Canvas2D(s, s)
            .Circle(s / 2f, s / 2f, 80, new Color(1, 0.95f, 0.7f, 0.35f), softness: 40)
            .Circle(s / 2f, s / 2f, 52, Color.FromHex("#FFF3A6"), Color.FromHex("#FFD95A"), softness: 1.5f);
        return p.ToSprite("sun");
    }

    public static Sprite Cloud()
    {
        // The four shapes overlap so that they merge into one outline, and together they span x 12
        // to 248 and y 8 to 124, inside the 260 by 130 canvas.
        var c = new Color(1, 1, 1, 0.95f);
        var p = new Canvas2D(260, 130)
            .Ellipse(130, 92, 118, 32, c, softness: 1.5f)
            .Circle(88, 70, 38, c, softness: 1.5f)
            .Circle(150, 56, 48, c, softness: 1.5f)
            .Circle(200, 80, 30, c, softness: 1.5f);
        return p.ToSprite("cloud");
    }
}
