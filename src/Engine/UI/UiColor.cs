/*
 * Holds widget colours as float channels, builds them from bytes or hex text, blends and shades
 * them into new values, and converts them to Raylib's byte colour.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>A colour with channels from 0 to 1 (1 is full intensity), as widgets use it.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static UiColor White => new(1, 1, 1, 1);
    public static UiColor Black => new(0, 0, 0, 1);
    public static UiColor Clear => new(0, 0, 0, 0);
    public static UiColor Green => new(0, 1, 0, 1);

    /// <summary>From 0–255 channels.</summary>
    public static UiColor FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static UiColor Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new ArgumentException($"not a colour: '{hex}'", nameof(hex));
        // A six-digit colour gets an opaque alpha byte here, so both forms unpack the same way:
        // "#FF8000" becomes 0xFF8000FF, giving 255, 128, 0 and alpha 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }

    public UiColor WithAlpha(float a) => this with { A = a };

    /// <summary>Each channel multiplied by <paramref name="k"/>, alpha kept (darker or lighter shades).</summary>
    public UiColor Shade(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        // Pinning t keeps the result between the two colours; without it, t = 2 would overshoot b.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    internal Raylib_cs.Color ToRaylib() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamps as an int before the cast, so channels outside 0 to 1 saturate instead of wrapping
    /// round: 0.2 gives 51 and 1.5 gives 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
