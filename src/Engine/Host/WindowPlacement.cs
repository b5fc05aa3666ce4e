using System.Numerics;
using Engine.Storage;

namespace Engine.Host;

/// <summary>A window's place on the desktop: its top-left corner and size in pixels, and whether it fills its monitor.</summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// Where the window opens. The first time, portrait and most of the monitor's height, centred;
/// later, where the player left it (kept in the preference store), shrunk to fit and moved back
/// onto the monitor when that has become smaller.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Share of the monitor's height the first window takes (room left for a task bar and the title bar).</summary>
    public const float FirstHeightShare = 0.86f;

    /// <summary>The first window's shape, width over height: a phone's portrait.</summary>
    public const float FirstAspect = 9f / 16f;

    /// <summary>Below this the window is too small to lay anything out.</summary>
    public const int MinWidth = 240, MinHeight = 320;

    public const string KeyX = "WindowX", KeyY = "WindowY", KeyWidth = "WindowWidth", KeyHeight = "WindowHeight", KeyFullscreen = "WindowFullscreen";

    /// <summary>The window for a monitor (its top-left corner and size), from what was remembered if anything.</summary>
    public static WindowState For(Vector2 monitorAt, int monitorWidth, int monitorHeight, WindowState? remembered)
    {
        int mw = System.Math.Max(MinWidth, monitorWidth), mh = System.Math.Max(MinHeight, monitorHeight);
        // The title bar and a task bar need room: a window is never taller than most of the monitor.
        int maxW = mw, maxH = (int)(mh * 0.95f);
        int w, h;
        if (remembered is { } r)
        {
            w = System.Math.Clamp(r.Width, MinWidth, maxW);
            h = System.Math.Clamp(r.Height, MinHeight, maxH);
        }
        else
        {
            h = (int)MathF.Round(mh * FirstHeightShare);
            w = System.Math.Min(maxW, (int)MathF.Round(h * FirstAspect));
        }
        int left = (int)monitorAt.X, top = (int)monitorAt.Y;
        int x = left + (mw - w) / 2, y = top + (mh - h) / 2;
        if (remembered is { } p)
        {
            // Where it was, unless that is off this monitor now.
            x = System.Math.Clamp(p.X, left, left + mw - w);
            y = System.Math.Clamp(p.Y, top, top + mh - h);
        }
        return new WindowState(x, y, w, h, remembered?.Fullscreen ?? false);
    }

    /// <summary>What the preference store remembers, or nothing (or nothing usable).</summary>
    public static WindowState? Remembered()
    {
        if (!Prefs.HasKey(KeyWidth) || !Prefs.HasKey(KeyHeight)) return null;
        int w = Prefs.GetInt(KeyWidth), h = Prefs.GetInt(KeyHeight);
        if (w < MinWidth || h < MinHeight) return null;
        return new WindowState(Prefs.GetInt(KeyX), Prefs.GetInt(KeyY), w, h, Prefs.GetInt(KeyFullscreen) != 0);
    }

    public static void Remember(WindowState s)
    {
        Prefs.SetInt(KeyX, s.X);
        Prefs.SetInt(KeyY, s.Y);
        Prefs.SetInt(KeyWidth, s.Width);
        Prefs.SetInt(KeyHeight, s.Height);
        Prefs.SetInt(KeyFullscreen, s.Fullscreen ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>Whether a GL renderer is a software rasterizer (Mesa's llvmpipe, softpipe, swrast), where multisampling costs too much.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software rasterizer");
    }
}
