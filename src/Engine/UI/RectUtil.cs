using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom left, y up) and UI rectangles.</summary>
public static class RectUtil
{
    /// <summary>
    /// The screen point in the rectangle's own space (the pivot at the origin, canvas units,
    /// the rectangle's rotation and scale undone). False when the rectangle is squashed to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        UiLayout.FrameOf(rect.Transform, visual: false, out var f, out var scale);
        if (scale <= 0 || !Matrix3x2.Invert(f.ToCanvas, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint / scale, inv);
        return true;
    }

    /// <summary>The screen point as a world position on the rectangle's plane (what its Transform.Position uses).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
