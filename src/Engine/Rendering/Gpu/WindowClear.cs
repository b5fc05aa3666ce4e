using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// The clear a window frame begins with, put off until something would draw on an uncleared
/// window. The scene nearly always covers every pixel's colour and depth itself (its still
/// backdrop copied over the window, or its camera's own clear), and a clear it covers is pure
/// waste on a software rasterizer: its threads fill the whole window's colour and depth once
/// more each frame. Window thread only.
/// </summary>
internal static class WindowClear
{
    private static Raylib_cs.Color _owed;
    private static bool _isOwed;

    /// <summary>Whether the frame's clear is still owed.</summary>
    public static bool Owed => _isOwed;

    /// <summary>The frame begins: the window is to be cleared to <paramref name="color"/> before anything is drawn on it.</summary>
    public static void Owe(Raylib_cs.Color color)
    {
        _owed = color;
        _isOwed = true;
    }

    /// <summary>Clears the window now if its clear is still owed: called before drawing on it.</summary>
    public static void Settle()
    {
        if (!_isOwed) return;
        _isOwed = false;
        Raylib.ClearBackground(_owed);
    }

    /// <summary>Drops the owed clear: the caller has just written every pixel's colour and depth.</summary>
    public static void Covered() => _isOwed = false;
}
