using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests: a screen size, a canvas and placed images.</summary>
internal static class UiTestScene
{
    /// <summary>Sets the virtual screen for a test; disposing puts the previous one back (other tests assume the default).</summary>
    public static IDisposable SetScreen(int width, int height)
    {
        var restore = new ScreenRestore(Screen.Width, Screen.Height, Screen.HasWindow);
        Screen.HasWindow = false;
        Screen.Width = width;
        Screen.Height = height;
        return restore;
    }

    private sealed record ScreenRestore(int Width, int Height, bool HasWindow) : IDisposable
    {
        public void Dispose()
        {
            Screen.Width = Width;
            Screen.Height = Height;
            Screen.HasWindow = HasWindow;
        }
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, Color.White);
        img.RectTransform.Place(anchor, position, size);
        return img;
    }

    public static Vector2 CenterOnScreen(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
