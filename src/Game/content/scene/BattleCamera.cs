using System.Numerics;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Framing of the battle camera: orthographic, pitched down the field from behind the player's
/// castle, placed so that everything of <see cref="FieldPlan.ViewPoints"/> is centred, and sized
/// the way the camera fit keeps it: the visible width is held, a taller window shows more height.
/// </summary>
public static class BattleCamera
{
    public const float Pitch = 56f;
    /// <summary>Distance from the camera to the field's middle along its view.</summary>
    public const float Distance = 60f;
    public const float NearClip = 1f;
    public const float FarClip = 200f;

    /// <summary>The window the framing is made for; others keep its visible width.</summary>
    public const float DefaultWidth = 450, DefaultHeight = 1000;

    /// <summary>Reference screen of the camera fit (its visible width at <see cref="InitOrthoSize"/>).</summary>
    public const float FitWidth = 750, FitHeight = 1664;

    /// <summary>Share of the width left free at each side.</summary>
    public const float SideMargin = 0.02f;

    /// <summary>
    /// Shares of the default window's height kept clear of the view points for the HUD: the level
    /// title at the top, the queue icons above the banner at the bottom.
    /// </summary>
    public const float TopMargin = 0.085f, BottomMargin = 0.14f;

    public static Quaternion Rotation => MathUtil.FromEuler(Pitch, 0, 0);

    /// <summary>(half width, half height, centre across, centre up) of the points in the camera's right/up axes.</summary>
    public static (float halfW, float halfH, float midR, float midU) Extent(IEnumerable<Vector3> points, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
        foreach (var p in points)
        {
            float a = Vector3.Dot(p, r), b = Vector3.Dot(p, u);
            minR = MathF.Min(minR, a); maxR = MathF.Max(maxR, a);
            minU = MathF.Min(minU, b); maxU = MathF.Max(maxU, b);
        }
        return ((maxR - minR) / 2, (maxU - minU) / 2, (minR + maxR) / 2, (minU + maxU) / 2);
    }

    /// <summary>
    /// Where the camera stands: the field's middle <see cref="Distance"/> ahead, and the view points
    /// centred across and, in the default window, centred in the band the HUD leaves between its
    /// margins (other windows keep that centre).
    /// </summary>
    public static Vector3 Position
    {
        get
        {
            var q = Rotation;
            var (_, _, midR, midU) = Extent(FieldPlan.ViewPoints(), q);
            var r = Vector3.Transform(Vector3.UnitX, q);
            var u = Vector3.Transform(Vector3.UnitY, q);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            var centre = new Vector3(FieldPlan.CenterX, 0, FieldPlan.CenterZ);
            // The band's middle sits this far below the window's middle (in world units).
            float drop = (TopMargin - BottomMargin) * OrthoSizeFor(DefaultWidth, DefaultHeight);
            return midR * r + (midU + drop) * u + (Vector3.Dot(centre, f) - Distance) * f;
        }
    }

    /// <summary>
    /// The camera fit's base size: in the default window the whole width shows with its side
    /// margins, and the height between <see cref="TopMargin"/> and <see cref="BottomMargin"/>.
    /// </summary>
    public static float InitOrthoSize
    {
        get
        {
            var (halfW, halfH, _, _) = Extent(FieldPlan.ViewPoints(), Rotation);
            float aspect = DefaultWidth / DefaultHeight;
            float byWidth = halfW / (1 - 2 * SideMargin) / aspect;
            float byHeight = halfH / (1 - TopMargin - BottomMargin);
            float size = MathF.Max(byWidth, byHeight);
            return size * aspect / (FitWidth / FitHeight);
        }
    }

    /// <summary>The size the camera fit gives for a window (the visible width stays that of the reference screen).</summary>
    public static float OrthoSizeFor(float width, float height) =>
        CameraAdjust.FitSize(InitOrthoSize, FitWidth, FitHeight, System.Math.Max(1, width), System.Math.Max(1, height));
}
