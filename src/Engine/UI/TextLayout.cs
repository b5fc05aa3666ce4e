using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Breaks and places the lines of a label in its box (pixels, y down from the box's top-left):
/// word wrapping, shrinking to fit, alignment. The measuring is passed in so this runs headless.
/// </summary>
internal static class TextLayout
{
    public readonly record struct Line(string Text, float X, float Y, float Width);

    /// <summary>Lays out <paramref name="text"/>; returns the font size in pixels it settled on.</summary>
    public static float Arrange(string text, float fontPixels, float boxWidth, float boxHeight, TextAnchor align,
        bool wrap, bool shrinkToFit, float lineSpacing, Func<string, float, float> measure, List<Line> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || fontPixels <= 0) return fontPixels;
        float size = fontPixels;
        float minSize = Math.Max(6f, fontPixels * 0.3f);
        var broken = new List<(string text, float width)>();
        for (int attempt = 0; attempt < 16; attempt++)
        {
            Break(text, size, wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity, measure, broken);
            if (!shrinkToFit || boxWidth <= 0 || boxHeight <= 0 || size <= minSize) break;
            float widest = 0;
            foreach (var l in broken) widest = Math.Max(widest, l.width);
            float height = broken.Count * size * lineSpacing;
            float k = Math.Min(boxWidth / Math.Max(widest, 1e-3f), boxHeight / Math.Max(height, 1e-3f));
            if (k >= 0.999f) break;
            // Wrapping changes as the size drops, so step down and look again.
            size = Math.Max(minSize, size * Math.Clamp(k, 0.5f, 0.95f));
        }
        float lineHeight = size * lineSpacing;
        float block = broken.Count * lineHeight;
        int row = (int)align / 3, col = (int)align % 3;
        float y0 = row switch { 0 => 0, 1 => (boxHeight - block) / 2, _ => boxHeight - block };
        for (int i = 0; i < broken.Count; i++)
        {
            var (t, w) = broken[i];
            float x = col switch { 0 => 0, 1 => (boxWidth - w) / 2, _ => boxWidth - w };
            lines.Add(new Line(t, x, y0 + i * lineHeight + (lineHeight - size) / 2, w));
        }
        return size;
    }

    private static void Break(string text, float size, float maxWidth, Func<string, float, float> measure, List<(string, float)> into)
    {
        into.Clear();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            float whole = measure(paragraph, size);
            if (whole <= maxWidth || !paragraph.Contains(' '))
            {
                into.Add((paragraph, whole));
                continue;
            }
            var words = paragraph.Split(' ');
            string current = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var tryLine = current + " " + words[i];
                if (measure(tryLine, size) <= maxWidth) current = tryLine;
                else
                {
                    into.Add((current, measure(current, size)));
                    current = words[i];
                }
            }
            into.Add((current, measure(current, size)));
        }
    }
}
