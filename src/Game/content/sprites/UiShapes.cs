using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>The screens' nine-sliced shapes (buttons, panels, bars) and small pictures, drawn in
/// white or light tones where a widget's colour is meant to tint them.</summary>
public static class UiShapes
{
    /// <summary>A chunky button face over a darker lip, white so its image colour tints it.</summary>
    public static Sprite Button()
    {
        const int r = 30, lip = 10, w = r * 2 + 8, h = r * 2 + 8 + lip;
        var p = new Canvas2D(w, h)
            .RoundedRect(0, lip, w, h - lip, r, new Color(0.5f, 0.5f, 0.55f))
            .RoundedRect(0, 0, w, h - lip, r, Color.White, new Color(0.8f, 0.8f, 0.84f))
            .RoundedRect(3, 3, w - 6, h - lip - 6, r - 3, new Color(1, 1, 1, 0f))
            .RoundedRect(r * 0.5f, 5, w - r, r * 0.7f, r * 0.35f, new Color(1, 1, 1, 0.45f), new Color(1, 1, 1, 0f));
        return p.ToSprite("ui_button", new Vector4(r + 3, r + lip + 3, r + 3, r + 3));
    }

    /// <summary>A cream card with a golden rim.</summary>
    public static Sprite Panel()
    {
        const int r = 36, rim = 7, size = r * 2 + 12;
        var p = new Canvas2D(size, size)
            .RoundedRect(0, 0, size, size, r, Palette.GoldDark)
            .RoundedRect(3, 2, size - 6, size - 6, r - 2, Palette.Gold, Color.FromHex("#E8A92E"))
            .RoundedRect(rim, rim, size - rim * 2, size - rim * 2, r - rim, Palette.Cream, Color.FromHex("#F6E7C3"));
        return p.ToSprite("ui_panel", new Vector4(r + 4));
    }

    /// <summary>A health-bar frame: a dark rounded track with a light rim.</summary>
    public static Sprite BarFrame()
    {
        const int r = 16, size = r * 2 + 8;
        var p = new Canvas2D(size, size)
            .RoundedRect(0, 0, size, size, r, new Color(1, 1, 1, 0.9f))
            .RoundedRect(4, 4, size - 8, size - 8, r - 4, new Color(0.08f, 0.1f, 0.2f, 0.85f));
        return p.ToSprite("ui_bar_frame", new Vector4(r + 2));
    }

    /// <summary>A bar fill: white with a glossy top, tinted red or blue by its image.</summary>
    public static Sprite BarFill()
    {
        const int r = 12, size = r * 2 + 8;
        var p = new Canvas2D(size, size)
            .RoundedRect(0, 0, size, size, r, Color.White, new Color(0.72f, 0.72f, 0.76f))
            .RoundedRect(4, 3, size - 8, size * 0.35f, r * 0.5f, new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0.05f));
        return p.ToSprite("ui_bar_fill", new Vector4(r + 2));
    }

    /// <summary>A gold coin.</summary>
    public static Sprite Coin()
    {
        const int s = 96;
        var p = new Canvas2D(s, s)
            .Circle(s / 2f, s / 2f + 3, 44, Palette.GoldDark)
            .Circle(s / 2f, s / 2f, 44, Color.FromHex("#FFE27A"), Palette.Gold)
            .Ring(s / 2f, s / 2f, 33, 5, new Color(0.72f, 0.47f, 0.1f, 0.8f))
            .Star(s / 2f, s / 2f + 1, 20, 9, new Color(0.75f, 0.5f, 0.1f, 0.9f));
        return p.ToSprite("ui_coin");
    }

    /// <summary>A tall one-column gradient, stretched over a whole screen as its background.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom)
    {
        var p = new Canvas2D(4, 256).RoundedRect(0, 0, 4, 256, 0, top, bottom);
        return p.ToSprite(name);
    }
}
