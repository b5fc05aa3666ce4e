using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Where a UI object sits: its space mapped to canvas units, its own rectangle and pivot.</summary>
internal readonly record struct UiFrame(Matrix3x2 ToCanvas, Rect LocalRect, Vector2 Pivot);

/// <summary>
/// The layout walk shared by hit testing, drawing and the rectangle queries: a frame per object,
/// from the root canvas down, keeping each rectangle's Transform in step on the way.
/// </summary>
internal static class UiLayout
{
    public static UiFrame RootFrame(Canvas canvas)
    {
        var rt = canvas.RectTransform;
        var size = canvas.Size;
        rt.SyncRoot(size);
        var pivot = rt.Pivot;
        return new UiFrame(Matrix3x2.CreateTranslation(size * pivot), new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), pivot);
    }

    /// <summary>A frame for drawing or hit testing without a canvas: the screen itself, in pixels.</summary>
    public static UiFrame ScreenFrame() => new(Matrix3x2.Identity, new Rect(0, 0, Screen.Width, Screen.Height), Vector2.Zero);

    /// <summary>The frame of <paramref name="o"/> inside its parent's frame (objects without a rectangle share the parent's).</summary>
    public static UiFrame Child(in UiFrame parent, SceneObject o, bool visual)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return parent;
        var psize = parent.LocalRect.Size;
        rt.Sync(psize, parent.Pivot);
        var size = rt.SizeIn(psize);
        var pivot = rt.Pivot;
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var local = rt.LocalMatrix();
        if (visual && rt.VisualScale != 1f)
        {
            // The press look shrinks about the middle, wherever the pivot is.
            var c = rect.Center;
            local = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(rt.VisualScale) * Matrix3x2.CreateTranslation(c) * local;
        }
        return new UiFrame(local * parent.ToCanvas, rect, pivot);
    }

    /// <summary>The frame of any UI object, walking down from its root canvas; <paramref name="scale"/> is canvas units to pixels.</summary>
    public static void FrameOf(Transform t, bool visual, out UiFrame frame, out float scale)
    {
        var chain = new List<Transform>(8);
        int rootIndex = -1;
        for (var cur = t; cur != null; cur = cur.Parent)
        {
            chain.Add(cur);
            if (cur.Owner.GetComponent<Canvas>() != null) rootIndex = chain.Count - 1;
        }
        int start;
        if (rootIndex >= 0)
        {
            var canvas = chain[rootIndex].Owner.GetComponent<Canvas>()!;
            frame = RootFrame(canvas);
            scale = canvas.ScaleFactor;
            start = rootIndex - 1;
        }
        else
        {
            frame = ScreenFrame();
            scale = 1f;
            start = chain.Count - 1;
        }
        for (int i = start; i >= 0; i--) frame = Child(frame, chain[i].Owner, visual);
    }
}
