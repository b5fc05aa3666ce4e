using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. A root canvas covers the window; its size in
/// canvas units comes from the reference resolution (750 × 1664, portrait) scaled so the whole
/// reference area always fits the window: the scale is the smaller of width / 750 and
/// height / 1664, and the spare room on the other axis widens (or heightens) the canvas. So a
/// layout made for the reference is never cut off, and edge-anchored widgets follow the edges.
/// Canvases draw in sorting order (ties in creation order); a canvas inside another belongs to
/// its parent's order unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(750, 1664);

    private RectTransform? _rect;
    internal long Sequence;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a canvas inside another: sort by its own order among the root canvases.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => IsRootCanvas ? ScaleFor(Screen.Width, Screen.Height, ReferenceResolution) : RootCanvas.ScaleFactor;

    /// <summary>The canvas area in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (!IsRootCanvas) return RectTransform.Size;
            float s = ScaleFactor;
            return new Vector2(Math.Max(Screen.Width, 1) / s, Math.Max(Screen.Height, 1) / s);
        }
    }

    /// <summary>The scale that fits the whole reference area into a window of this size.</summary>
    public static float ScaleFor(float width, float height, Vector2 reference)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return Math.Min(width / reference.X, height / reference.Y);
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => UISystem.Current.Register(this);

    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.GetSystem<UISystem>()?.Unregister(this);
    }
}
