using Engine.Platform;

namespace Engine.Tests.Rendering;

/// <summary>Sets the virtual screen size for a test and puts the old one back.</summary>
public sealed class ScreenSize : IDisposable
{
    private readonly int _w, _h;
    private readonly bool _window;

    public ScreenSize(int width, int height)
    {
        _w = Screen.Width;
        _h = Screen.Height;
        _window = Screen.HasWindow;
        Screen.Width = width;
        Screen.Height = height;
        Screen.HasWindow = false;
    }

    public void Dispose()
    {
        Screen.Width = _w;
        Screen.Height = _h;
        Screen.HasWindow = _window;
    }
}
