namespace Engine.Platform;

/// <summary>The drawing surface in pixels (the window, or a virtual one when headless). The
/// process's: there is one window, whichever run draws in it.</summary>
public static class Screen
{
    public static int Width { get; set; } = 450;
    public static int Height { get; set; } = 1000;
    /// <summary>False when there is no window (headless runs, tests).</summary>
    public static bool HasWindow { get; set; }
}
