using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;

namespace Engine.UI.Drawing;

/// <summary>
/// Sprites generated in code, white so an image's colour tints them, made once and shared:
/// plain, rounded panels and buttons (nine-sliced), circles, rings and soft shadows.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> Made = new();

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(key, out var s)) Made[key] = s = make();
            return s;
        }
    }

    /// <summary>A plain white square: images without a sprite draw with it.</summary>
    public static Sprite White => Get("white", () =>
    {
        var rgba = new byte[4 * 4 * 4];
        Array.Fill(rgba, (byte)255);
        return Sprite.FromRgba("white", 4, 4, rgba);
    });

    /// <summary>A rounded rectangle for nine-slicing; corners keep <paramref name="radius"/> canvas units at any size.</summary>
    public static Sprite RoundedRect(int radius = 24) => Get($"rounded{radius}", () =>
    {
        int r = Math.Clamp(radius, 1, 256);
        int size = r * 2 + 4;
        var border = new Vector4(r + 1);
        return new Canvas2D(size, size).RoundedRect(0, 0, size, size, r, Color.White).ToSprite($"rounded{r}", border);
    });

    /// <summary>A rounded panel with a faint top-to-bottom shade and a darker rim.</summary>
    public static Sprite Panel(int radius = 32) => Get($"panel{radius}", () =>
    {
        int r = Math.Clamp(radius, 4, 128);
        int size = r * 2 + 8;
        const float rim = 5;
        var p = new Canvas2D(size, size)
            .RoundedRect(0, 0, size, size, r, new Color(0.78f, 0.78f, 0.8f))
            .RoundedRect(rim, rim, size - rim * 2, size - rim * 2, r - rim, Color.White, new Color(0.9f, 0.9f, 0.92f));
        return p.ToSprite($"panel{r}", new Vector4(r + 3));
    });

    /// <summary>
    /// A chunky button: a darker lip along the bottom, a shaded face and a soft highlight near the
    /// top. Tinted by the image colour.
    /// </summary>
    public static Sprite Button(int radius = 28) => Get($"button{radius}", () =>
    {
        int r = Math.Clamp(radius, 6, 96);
        const int lip = 10;
        int w = r * 2 + 8, h = r * 2 + 8 + lip;
        var p = new Canvas2D(w, h)
            .RoundedRect(0, lip, w, h - lip, r, new Color(0.55f, 0.55f, 0.58f))
            .RoundedRect(0, 0, w, h - lip, r, Color.White, new Color(0.84f, 0.84f, 0.86f))
            .RoundedRect(r * 0.45f, 4, w - r * 0.9f, r * 0.75f, r * 0.4f, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0f));
        return p.ToSprite($"button{r}", new Vector4(r + 3, r + lip + 3, r + 3, r + 3));
    });

    /// <summary>A filled circle (icons, dots, round buttons, radial gauges).</summary>
    public static Sprite Circle(int diameter = 256) => Get($"circle{diameter}", () =>
    {
        int d = Math.Clamp(diameter, 4, 1024);
        return new Canvas2D(d, d).Circle(d / 2f, d / 2f, d / 2f - 1, Color.White).ToSprite($"circle{d}");
    });

    /// <summary>A ring whose thickness is a fraction of the diameter (gauge tracks, selection rings).</summary>
    public static Sprite Ring(int diameter = 256, float thickness = 0.12f) => Get($"ring{diameter}_{thickness:0.###}", () =>
    {
        int d = Math.Clamp(diameter, 8, 1024);
        float t = Math.Clamp(thickness, 0.01f, 0.5f) * d;
        return new Canvas2D(d, d).Ring(d / 2f, d / 2f, d / 2f - t / 2 - 1, t, Color.White).ToSprite($"ring{d}");
    });

    /// <summary>A soft dark blur of a rounded rectangle, nine-sliced, to put under panels.</summary>
    public static Sprite Shadow(int radius = 32, int blur = 24) => Get($"shadow{radius}_{blur}", () =>
    {
        int r = Math.Clamp(radius, 1, 128), b = Math.Clamp(blur, 1, 64);
        int size = (r + b) * 2 + 4;
        var p = new Canvas2D(size, size).RoundedRect(b, b, size - b * 2, size - b * 2, r, Color.White, null, softness: b * 2);
        return p.ToSprite($"shadow{r}", new Vector4(r + b + 1));
    });
}
