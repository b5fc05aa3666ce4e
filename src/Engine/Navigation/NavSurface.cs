using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// An authored walkable area: rectangles on a flat ground at <see cref="Height"/> above the
/// object. Rectangles are given relative to the object's position and scaled by its x/z scale
/// (its rotation is ignored). Agents walk on the union of every enabled surface; where two
/// rectangles overlap or touch along an edge, agents may pass from one to the other.
/// </summary>
public sealed class NavSurface : Component
{
    private List<NavRect> _rects = new();
    private int _changes;

    /// <summary>Height of the ground above the object's position.</summary>
    public float Height { get; set; }

    /// <summary>How far above or below the ground a point may be and still count as standing on it.</summary>
    public float VerticalTolerance { get; set; } = 1.5f;

    public IReadOnlyList<NavRect> Rects => _rects;

    public NavSurface AddRect(NavRect rect)
    {
        _rects.Add(rect);
        _changes++;
        return this;
    }

    public NavSurface AddRect(float minX, float minZ, float maxX, float maxZ) => AddRect(new NavRect(minX, minZ, maxX, maxZ));

    /// <summary>Changes whenever the rectangles or the object's placement change.</summary>
    internal long Stamp => ((long)_changes << 32) ^ (uint)Transform.Version;

    internal void AppendWorldRects(List<SurfaceRect> into)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float sx = MathF.Abs(s.X), sz = MathF.Abs(s.Z);
        float h = p.Y + Height;
        foreach (var r in _rects)
            into.Add(new SurfaceRect(new NavRect(p.X + r.MinX * sx, p.Z + r.MinZ * sz, p.X + r.MaxX * sx, p.Z + r.MaxZ * sz), h, VerticalTolerance));
    }

    protected override void OnEnable() => NavigationSystem.Current.Register(this);

    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) NavigationSystem.Current.Unregister(this);
    }

    protected override void OnCloned(Component source)
    {
        _rects = new List<NavRect>(((NavSurface)source)._rects);
        _changes = 0;
    }
}

/// <summary>One rectangle in world space with the ground height and tolerance of its surface.</summary>
internal readonly record struct SurfaceRect(NavRect Rect, float Height, float Tolerance);
