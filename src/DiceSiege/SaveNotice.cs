using Engine;
using Engine.Platform;
using Engine.Storage;
using Raylib_cs;

namespace DiceSiege.App;

/// <summary>A strip at the top of the window while the player's progress cannot be saved, with
/// the reason; it goes once a save succeeds (every change of progress tries again).</summary>
public static class SaveNotice
{
    /// <summary>Over everything the game draws, ads included.</summary>
    public const int OverlayOrder = 2000;

    public static void Attach(Runtime rt) => Engine.Rendering.RenderSystem.For(rt).AddOverlay("save notice", OverlayOrder, Draw);

    /// <summary>The notice's text for a failed write, or null when the last write succeeded.</summary>
    public static string? Text(string? writeError) =>
        writeError == null ? null : $"Progress cannot be saved: {writeError}. The game tries again at the next change.";

    private static void Draw()
    {
        if (!Screen.HasWindow || FatalMessage.IsShown) return;
        if (Text(Prefs.Store.LastWriteError) is not { } text) return;
        int w = Screen.Width;
        var font = Engine.Rendering.Fonts.Get(true, text);
        var lines = FatalMessage.Wrap(text, w - 24, s => Raylib.MeasureTextEx(font, s, 16, 1).X).ToList();
        Raylib.DrawRectangle(0, 0, w, 12 + lines.Count * 20, new Color(150, 30, 30, 230));
        float y = 6;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(12, y), 16, 1, Color.RayWhite);
            y += 20;
        }
    }
}
