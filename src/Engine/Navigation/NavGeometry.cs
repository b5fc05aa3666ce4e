using System.Numerics;

namespace Engine.Navigation;

/// <summary>Point and segment tests against a union of ground rectangles (x/z only).</summary>
internal static class NavGeometry
{
    /// <summary>Slack for points on an edge and for float error along shared edges.</summary>
    public const float Margin = 1e-3f;

    /// <summary>Index of a rectangle containing (x, z) whose ground is closest to <paramref name="y"/>; −1 if none.</summary>
    public static int Containing(ReadOnlySpan<SurfaceRect> rects, float x, float z, float y)
    {
        int best = -1;
        float bestDy = float.MaxValue;
        for (int i = 0; i < rects.Length; i++)
        {
            if (!rects[i].Rect.Contains(x, z, Margin)) continue;
            float dy = MathF.Abs(rects[i].Height - y);
            if (dy < bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    /// <summary>The nearest point of the union to (x, z), with the index of its rectangle; −1 when there are none.</summary>
    public static int Closest(ReadOnlySpan<SurfaceRect> rects, float x, float z, float y, out float cx, out float cz)
    {
        int inside = Containing(rects, x, z, y);
        cx = x; cz = z;
        if (inside >= 0) return inside;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i].Rect;
            float px = Math.Clamp(x, r.MinX, r.MaxX), pz = Math.Clamp(z, r.MinZ, r.MaxZ);
            float d = (px - x) * (px - x) + (pz - z) * (pz - z);
            if (d < bestD) { bestD = d; best = i; cx = px; cz = pz; }
        }
        return best;
    }

    /// <summary>True when the whole segment a–b (x/z) lies inside the union of the rectangles.</summary>
    public static bool SegmentInside(ReadOnlySpan<SurfaceRect> rects, Vector3 a, Vector3 b)
    {
        Span<(float t0, float t1)> spans = rects.Length <= 64 ? stackalloc (float, float)[rects.Length] : new (float, float)[rects.Length];
        int n = 0;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        for (int i = 0; i < rects.Length; i++)
            if (Clip(rects[i].Rect, a.X, a.Z, dx, dz, out float t0, out float t1)) spans[n++] = (t0, t1);
        if (n == 0) return false;
        var used = spans[..n];
        // Few spans: insertion sort by start, then check they cover 0..1 without gaps.
        for (int i = 1; i < n; i++)
        {
            var s = used[i];
            int j = i - 1;
            while (j >= 0 && used[j].t0 > s.t0) { used[j + 1] = used[j]; j--; }
            used[j + 1] = s;
        }
        float len = MathF.Sqrt(dx * dx + dz * dz);
        float gap = len > 0 ? Margin / len : 1f;
        float covered = 0f;
        for (int i = 0; i < n; i++)
        {
            if (used[i].t0 > covered + gap) return false;
            covered = Math.Max(covered, used[i].t1);
            if (covered >= 1f - gap) return true;
        }
        return covered >= 1f - gap;
    }

    // Liang–Barsky: the part of the segment inside the rectangle (grown by the margin), as parameters 0..1.
    private static bool Clip(NavRect r, float x0, float z0, float dx, float dz, out float t0, out float t1)
    {
        t0 = 0f; t1 = 1f;
        return Edge(-dx, x0 - (r.MinX - Margin), ref t0, ref t1)
            && Edge(dx, (r.MaxX + Margin) - x0, ref t0, ref t1)
            && Edge(-dz, z0 - (r.MinZ - Margin), ref t0, ref t1)
            && Edge(dz, (r.MaxZ + Margin) - z0, ref t0, ref t1);
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
