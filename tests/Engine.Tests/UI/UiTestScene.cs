using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests: a screen size, a canvas and placed images.</summary>
internal static class UiTestScene
{
    public static void SetScreen(int width, int height)
    {
        Screen.HasWindow = false;
        Screen.Width = width;
        Screen.Height = height;
    }

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, UiColor.White);
        img.RectTransform.Place(anchor, position, size);
        return img;
    }

    public static Vector2 CenterOnScreen(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
