using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A path through points, walked by distance: progress 0..1 maps to the same fraction of the
/// path's length, so a linear ease gives a constant speed whatever the spacing of the points.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    // For straight paths: one entry per point. For curves: one per sample, with its (segment, t).
    private readonly float[] _lengths;
    private readonly float[] _sampleT;
    private readonly int _samplesPerSegment;

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.Linear, int resolution = 10)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _points = points.ToArray();
        _type = points.Count < 3 ? PathType.Linear : type;
        if (_type == PathType.Linear)
        {
            _samplesPerSegment = 1;
            _lengths = new float[_points.Length];
            _sampleT = Array.Empty<float>();
        }
        else
        {
            _samplesPerSegment = Math.Max(1, resolution);
            int count = (_points.Length - 1) * _samplesPerSegment + 1;
            _lengths = new float[count];
            _sampleT = new float[count];
        }
        Measure();
    }

    /// <summary>Takes new points, as many as before, measuring the path again in place; false when the count differs.</summary>
    internal bool Refill(ReadOnlySpan<Vector3> points)
    {
        if (points.Length != _points.Length) return false;
        points.CopyTo(_points);
        Measure();
        return true;
    }

    private void Measure()
    {
        if (_type == PathType.Linear)
        {
            for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
            return;
        }
        var prev = _points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            float u = (float)i / _samplesPerSegment; // segment index + fraction
            _sampleT[i] = u;
            var p = CurvePoint(u);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _lengths[^1];

    /// <summary>The point at a fraction of the path's length (clamped to the ends).</summary>
    public Vector3 Evaluate(float progress)
    {
        if (_points.Length == 1) return _points[0];
        if (progress <= 0f) return _points[0];
        if (progress >= 1f) return _points[^1];
        float total = _lengths[^1];
        if (total <= 0f) return _points[^1];
        float d = progress * total;
        int i = Array.BinarySearch(_lengths, d);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _lengths.Length - 1);
        float segLen = _lengths[i] - _lengths[i - 1];
        float f = segLen <= 0f ? 1f : (d - _lengths[i - 1]) / segLen;
        if (_type == PathType.Linear) return Vector3.Lerp(_points[i - 1], _points[i], f);
        return CurvePoint(_sampleT[i - 1] + (_sampleT[i] - _sampleT[i - 1]) * f);
    }

    /// <summary>Direction of travel at a fraction of the length (zero where the path has no length).</summary>
    public Vector3 Direction(float progress, float lookAhead)
    {
        float step = Math.Max(lookAhead, 0.0001f);
        float a = Math.Clamp(progress, 0f, 1f), b = a + step;
        if (b > 1f) { b = 1f; a = Math.Max(0f, 1f - step); }
        var dir = Evaluate(b) - Evaluate(a);
        return dir.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(dir);
    }

    // Catmull-Rom through the points; the ends are mirrored so the curve starts and ends on them.
    private Vector3 CurvePoint(float u)
    {
        int segments = _points.Length - 1;
        int s = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float t = Math.Clamp(u - s, 0f, 1f);
        var p1 = _points[s];
        var p2 = _points[s + 1];
        var p0 = s > 0 ? _points[s - 1] : p1 - (p2 - p1);
        var p3 = s + 2 < _points.Length ? _points[s + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
