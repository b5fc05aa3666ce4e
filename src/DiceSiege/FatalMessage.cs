using Engine;
using Engine.Platform;
using Raylib_cs;

namespace DiceSiege.App;

/// <summary>Shows an error that stops the game over the window, so the player is not left on a frozen screen.</summary>
public static class FatalMessage
{
    private static string? _text;

    public static void Show(string text)
    {
        bool first = _text == null;
        _text = text;
        if (first && Runtime.HasCurrent) Runtime.Current.Draw += Draw;
    }

    private static void Draw()
    {
        if (_text == null || !Screen.HasWindow) return;
        int w = Screen.Width, h = Screen.Height;
        Raylib.DrawRectangle(0, 0, w, h, new Color(20, 10, 10, 235));
        Raylib.DrawText("The game data could not be loaded", 20, h / 3, 22, Color.Gold);
        int y = h / 3 + 40;
        foreach (var line in Wrap(_text, System.Math.Max(20, w / 11)))
        {
            Raylib.DrawText(line, 20, y, 18, Color.RayWhite);
            y += 24;
        }
        y += 20;
        foreach (var line in Wrap("Close the window, fix or remove the file, and start again.", System.Math.Max(20, w / 10)))
        {
            Raylib.DrawText(line, 20, y, 16, Color.LightGray);
            y += 22;
        }
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var para in text.Split('\n'))
        {
            var rest = para;
            while (rest.Length > width)
            {
                // Break at the last space that fits; a long word without one is cut.
                int cut = rest.LastIndexOf(' ', width);
                if (cut <= 0) cut = width;
                yield return rest[..cut];
                rest = rest[cut..].TrimStart();
            }
            yield return rest;
        }
    }
}
