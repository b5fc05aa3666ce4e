using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.UI;
using Engine.UI.Drawing;

namespace DiceSiege;

/// <summary>
/// The loading indicator's frames: a ring of twelve dots with a bright head and a fading tail,
/// turned a little more in each frame. Thirty frames of 0.03 s make one turn in 0.9 s.
/// </summary>
public static class LoadingFrames
{
    public const int Count = 30;
    public const int Size = 128;
    private const int Columns = 6;
    private const int Dots = 12;

    public static Sprite[] Build()
    {
        int rows = (Count + Columns - 1) / Columns;
        var p = new Canvas2D(Columns * Size, rows * Size);
        for (int f = 0; f < Count; f++)
        {
            float x0 = f % Columns * Size, y0 = f / Columns * Size;
            float head = f * MathF.Tau / Count;
            for (int i = 0; i < Dots; i++)
            {
                float a = i * MathF.Tau / Dots;
                float behind = (head - a) % MathF.Tau;
                if (behind < 0) behind += MathF.Tau;
                float k = 1 - behind / MathF.Tau; // 1 at the head, fading round the ring
                float r = 5 + 6 * k;
                float cx = x0 + Size / 2f + 44 * MathF.Sin(a), cy = y0 + Size / 2f - 44 * MathF.Cos(a);
                var col = Color.Lerp(new Color(1, 1, 1, 0.18f), Palette.Gold, k * k);
                p.Circle(cx, cy, r, col);
            }
        }
        var sheet = p.ToSprite("loading_sheet");
        var frames = new Sprite[Count];
        for (int f = 0; f < Count; f++)
            frames[f] = sheet.Sub("loading_" + f, f % Columns * Size, f / Columns * Size, Size, Size);
        return frames;
    }
}
