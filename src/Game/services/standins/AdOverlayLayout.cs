using System.Numerics;

namespace DiceSiege;

/// <summary>A rectangle with its origin at the top left, y down.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where the stand-in ads sit: laid out on the 750 × 1664 reference canvas, which is scaled to fit
/// the window (uniformly, centred). Shared by the drawing and the click handling.
/// </summary>
public readonly record struct AdOverlayLayout(float Scale, float OffsetX, float OffsetY, int ScreenWidth, int ScreenHeight)
{
    public const float CanvasWidth = 750f;
    public const float CanvasHeight = 1664f;

    public static AdOverlayLayout For(int screenWidth, int screenHeight)
    {
        float w = System.Math.Max(1, screenWidth), h = System.Math.Max(1, screenHeight);
        float scale = System.Math.Min(w / CanvasWidth, h / CanvasHeight);
        return new AdOverlayLayout(scale, (w - CanvasWidth * scale) / 2f, (h - CanvasHeight * scale) / 2f, screenWidth, screenHeight);
    }

    public static AdOverlayLayout ForScreen() => For(Engine.Platform.Screen.Width, Engine.Platform.Screen.Height);

    // ---- canvas rectangles ----

    /// <summary>A banner of the given size at the bottom centre of the canvas.</summary>
    public static CanvasRect Banner(BannerAdSize size) =>
        new((CanvasWidth - size.Width) / 2f, CanvasHeight - size.Height, size.Width, size.Height);

    /// <summary>The full-screen ad's panel.</summary>
    public static readonly CanvasRect Panel = new(40, 120, CanvasWidth - 80, CanvasHeight - 240);

    /// <summary>The close (or skip) button, top right of the panel.</summary>
    public static readonly CanvasRect CloseButton = new(CanvasWidth - 40 - 24 - 150, 120 + 24, 150, 80);

    /// <summary>The video's progress bar.</summary>
    public static readonly CanvasRect ProgressBar = new(100, CanvasHeight - 360, CanvasWidth - 200, 28);

    // ---- mapping ----

    /// <summary>A canvas rectangle in window pixels (top-left origin).</summary>
    public CanvasRect ToScreen(CanvasRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>A pointer position (pixels, origin bottom left, y up) as a canvas point.</summary>
    public Vector2 PointerToCanvas(Vector2 pointer)
    {
        float topDownY = ScreenHeight - pointer.Y;
        return new Vector2((pointer.X - OffsetX) / Scale, (topDownY - OffsetY) / Scale);
    }
}
