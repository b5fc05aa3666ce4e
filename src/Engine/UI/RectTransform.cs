using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, in canvas units with y up. The anchors are fractions of the
/// parent's rectangle; the pivot is a fraction of this one; the anchored position places the
/// pivot relative to the anchors' reference point; the size delta is what the size adds to the
/// anchors' span. Scale and z rotation come from the object's Transform and act about the pivot.
/// The anchored position is the authority; the Transform's local position mirrors it (the pivot
/// relative to the parent's pivot), and a move made through the Transform (a tween of local x,
/// setting a world position) moves the anchored position by the same amount.
/// </summary>
public sealed class RectTransform : Component, Engine.Tweening.IAnchoredPosition
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _written;
    private bool _hasWritten;

    /// <summary>Extra scale used only for drawing (a pressed button shrinks without moving its hit area).</summary>
    internal float VisualScale = 1f;

    // A rectangle under a hidden group wakes when it is first shown; a move made through its
    // Transform before then (a world position set while hidden) must survive that first layout.
    protected override void Awake()
    {
        Pull();
        Push();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Pull(); _anchorMin = value; Push(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Pull(); _anchorMax = value; Push(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Pull(); _pivot = value; Push(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Pull(); return _anchoredPosition; }
        set { Pull(); _anchoredPosition = value; Push(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            AnchoredPosition += d * _pivot;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => IsRootCanvas(out var c) ? c.Size : ParentFrame().size * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in its own space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Anchors at one point of the parent (0..1 fractions) with a fixed size; the pivot goes to the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        SyncNow();
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SyncNow();
        return this;
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = _owner?.Transform; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The four corners in screen pixels (origin bottom left, y up): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        UiLayout.FrameOf(Transform, visual: false, out var f, out var scale);
        var r = f.LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), f.ToCanvas) * scale;
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), f.ToCanvas) * scale;
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), f.ToCanvas) * scale;
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), f.ToCanvas) * scale;
    }

    /// <summary>The screen-pixel box around the rectangle (origin bottom left, y up).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    // ---- keeping the Transform in step ----

    /// <summary>Takes in a move made through the Transform since we last wrote its local position.</summary>
    private void Pull()
    {
        if (_owner == null || !_hasWritten) return;
        var lp = _owner.Transform.LocalPosition;
        if (lp == _written) return;
        _anchoredPosition += new Vector2(lp.X - _written.X, lp.Y - _written.Y);
        _written = lp;
    }

    /// <summary>Writes the local position that the anchored position implies.</summary>
    private void Push()
    {
        if (_owner == null) return;
        var (size, pivot) = ParentFrame();
        Write(ExpectedLocal(size, pivot));
    }

    private void SyncNow()
    {
        if (_owner == null) return;
        _hasWritten = false; // the caller set the anchored position outright
        Push();
    }

    /// <summary>The layout pass: pull outside moves, then write the local position for the current parent size.</summary>
    internal void Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        Pull();
        Write(ExpectedLocal(parentSize, parentPivot));
    }

    internal void SyncRoot(Vector2 canvasSize)
    {
        Pull();
        Write(canvasSize * _pivot);
    }

    private Vector2 ExpectedLocal(Vector2 parentSize, Vector2 parentPivot)
    {
        if (IsRootCanvas(out var c)) return c.Size * _pivot;
        return _anchoredPosition + (_anchorMin + (_anchorMax - _anchorMin) * _pivot - parentPivot) * parentSize;
    }

    private void Write(Vector2 xy)
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var target = new Vector3(xy.X, xy.Y, lp.Z);
        if (lp != target) t.LocalPosition = target;
        _written = target;
        _hasWritten = true;
    }

    /// <summary>Size and pivot of the rectangle this one is laid out in.</summary>
    internal (Vector2 size, Vector2 pivot) ParentFrame()
    {
        if (IsRootCanvas(out var c)) return (c.Size, Vector2.Zero);
        for (var t = _owner?.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<RectTransform>() is { } p) return (p.Size, p._pivot);
        return (new Vector2(Screen.Width, Screen.Height), Vector2.Zero);
    }

    internal bool IsRootCanvas(out Canvas canvas)
    {
        canvas = null!;
        if (_owner == null || _owner.GetComponent<Canvas>() is not { } c) return false;
        for (var t = _owner.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() != null) return false;
        canvas = c;
        return true;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>This rectangle's space to its parent's (scale, z rotation, then the local position).</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        return m * Matrix3x2.CreateTranslation(lp.X, lp.Y);
    }

    protected override void OnCloned(Component source) => VisualScale = 1f;
}
