using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace DiceSiege.App;

/// <summary>Shows an error that stops the game over the window, so the player is not left on a
/// frozen screen: a heading, one plain line, and the game's own text of the error where a font on
/// the machine has its characters. Traces stay in the log.</summary>
public static class FatalMessage
{
    private static string? _title, _line, _detail;
    private static string _advice = "";
    // Wrapping measures text piece by piece: done once per text and window width, not every frame.
    private static readonly Dictionary<(string, float, float), List<string>> Wrapped = new();

    /// <summary>Over everything else, the save notice included.</summary>
    public const int OverlayOrder = 3000;

    public static bool IsShown => _line != null;

    public static void Show(string title, string line, string? detail,
        string advice = "Close the window, fix or remove the file, and start again.")
    {
        bool first = _line == null;
        (_title, _line, _detail, _advice) = (title, line, detail, advice);
        Fonts.AddCharacters(title + line + (detail ?? ""));
        if (first && Runtime.HasCurrent) RenderSystem.Current.AddOverlay("fatal message", OverlayOrder, Draw);
    }

    /// <summary>The text shown under the plain line: only where it can be drawn with its own characters.</summary>
    public static string? ShownDetail(string? detail, bool haveCjkFont) =>
        detail == null || (Fonts.NeedsCjk(detail) && !haveCjkFont) ? null : detail;

    private static void Draw()
    {
        if (_line == null || !Screen.HasWindow) return;
        int w = Screen.Width, h = Screen.Height;
        Raylib.DrawRectangle(0, 0, w, h, new Color(20, 10, 10, 235));
        float x = 20, width = w - 40, y = h / 4f;
        y = Paragraph(_title!, x, y, width, 24, Color.Gold, bold: true) + 16;
        y = Paragraph(_line, x, y, width, 19, Color.RayWhite, bold: false) + 12;
        if (ShownDetail(_detail, Fonts.CjkFile != null) is { } detail)
            y = Paragraph(detail, x, y, width, 19, new Color(255, 205, 160, 255), bold: false) + 12;
        Paragraph(_advice, x, y + 8, width, 16, Color.LightGray, bold: false);
    }

    // Draws text wrapped to the width; returns the y below it.
    private static float Paragraph(string text, float x, float y, float width, float size, Color color, bool bold)
    {
        var key = (text, width, size);
        if (!Wrapped.TryGetValue(key, out var lines))
            Wrapped[key] = lines = Wrap(text, width, s => Measure(s, size, bold)).ToList();
        foreach (var line in lines)
        {
            DrawMixed(line, x, y, size, color, bold);
            y += size * 1.3f;
        }
        return y;
    }

    // A Chinese font may lack Latin letters and the Latin font lacks Chinese: each run of the text
    // is drawn in the font that has it.
    private static IEnumerable<string> Runs(string text)
    {
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
            if (i == text.Length || Fonts.NeedsCjk(text[i].ToString()) != Fonts.NeedsCjk(text[start].ToString()))
            {
                yield return text[start..i];
                start = i;
            }
    }

    private static float Measure(string text, float size, bool bold)
    {
        float w = 0;
        foreach (var run in Runs(text)) w += Raylib.MeasureTextEx(Fonts.Get(bold, run), run, size, 1).X + 1;
        return w;
    }

    private static void DrawMixed(string text, float x, float y, float size, Color color, bool bold)
    {
        foreach (var run in Runs(text))
        {
            var font = Fonts.Get(bold, run);
            Raylib.DrawTextEx(font, run, new Vector2(x, y), size, 1, color);
            x += Raylib.MeasureTextEx(font, run, size, 1).X + 1;
        }
    }

    /// <summary>Lines of <paramref name="text"/> no wider than <paramref name="width"/>: broken at a
    /// space where there is one, else (Chinese, a long path) between characters.</summary>
    public static IEnumerable<string> Wrap(string text, float width, Func<string, float> measure)
    {
        foreach (var para in text.Split('\n'))
        {
            var rest = para;
            while (rest.Length > 0 && measure(rest) > width)
            {
                int fit = 1;
                while (fit < rest.Length && measure(rest[..(fit + 1)]) <= width) fit++;
                int cut = rest.LastIndexOf(' ', fit - 1);
                if (cut <= 0 || fit == rest.Length) cut = fit;
                yield return rest[..cut];
                rest = rest[cut..].TrimStart();
            }
            yield return rest;
        }
    }
}
