using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The visible part of a radial 360° fill, in the unit square (0..1, y up): a fan around the
/// centre that starts on the ray toward the origin side and sweeps amount × 360°.
/// </summary>
public static class RadialFill
{
    /// <summary>
    /// Writes the fan outline into <paramref name="points"/>: the centre first, then the boundary
    /// points in sweep order. Nothing for amount 0; the whole square (as a closed fan) for 1.
    /// </summary>
    public static void Polygon(float amount, int origin, bool clockwise, List<Vector2> points)
    {
        points.Clear();
        if (float.IsNaN(amount) || amount <= 0) return;
        amount = Math.Min(amount, 1f);
        float start = StartAngle(origin);
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        points.Add(new Vector2(0.5f, 0.5f));
        points.Add(OnSquare(start));
        // The square's corners lie at 45°, 135°, 225° and 315°: add each one the sweep passes.
        float step = MathF.PI / 2;
        float first = clockwise
            ? MathF.Floor((start - MathF.PI / 4) / step) * step + MathF.PI / 4
            : MathF.Ceiling((start - MathF.PI / 4) / step) * step + MathF.PI / 4;
        if (Math.Abs(first - start) < 1e-6f) first += clockwise ? -step : step;
        for (float a = first; clockwise ? a > start + sweep + 1e-6f : a < start + sweep - 1e-6f; a += clockwise ? -step : step)
            points.Add(OnSquare(a));
        points.Add(OnSquare(start + sweep));
    }

    /// <summary>The direction of the origin side: bottom 0, right 1, top 2, left 3.</summary>
    public static float StartAngle(int origin) => (origin & 3) switch
    {
        0 => -MathF.PI / 2,
        1 => 0f,
        2 => MathF.PI / 2,
        _ => MathF.PI,
    };

    /// <summary>Where the ray from the centre at <paramref name="angle"/> meets the square's edge.</summary>
    public static Vector2 OnSquare(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float k = 0.5f / Math.Max(Math.Abs(c), Math.Abs(s));
        var p = new Vector2(0.5f + c * k, 0.5f + s * k);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
