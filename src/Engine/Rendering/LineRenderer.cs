using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline drawn as a ribbon that always faces the camera (the aim curve). Width and colour
/// run from start to end along the length; the material (optional) adds a texture and a tint.
/// Lines are drawn after the opaque scene, by sorting layer, then sorting order.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>True: the points are world positions. False: they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>World length of one texture repeat in <see cref="LineTextureMode.Tile"/> mode.</summary>
    public float TileLength { get; set; } = 1f;

    /// <summary>The number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Reads the start width; setting gives both ends the same width.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Sets both ends' colour.</summary>
    public void SetColor(Color color)
    {
        StartColor = color;
        EndColor = color;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"{index} of {_count} points");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"{index} of {_count} points");
        return _points[index];
    }

    /// <summary>Sets the first points from <paramref name="positions"/>; extra ones beyond <see cref="PositionCount"/> are ignored.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        positions[..n].CopyTo(_points);
    }

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        int n = Math.Min(positions.Count, _count);
        for (int i = 0; i < n; i++) _points[i] = positions[i];
    }

    /// <summary>The points as drawn (world space).</summary>
    internal ReadOnlySpan<Vector3> WorldPoints(Span<Vector3> scratch)
    {
        if (UseWorldSpace) return _points.AsSpan(0, _count);
        var m = Transform.WorldMatrix;
        for (int i = 0; i < _count; i++) scratch[i] = Vector3.Transform(_points[i], m);
        return scratch[.._count];
    }
}
