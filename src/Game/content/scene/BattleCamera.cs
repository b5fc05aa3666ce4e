using System.Numerics;
using Engine.Scene;
using Engine.UI;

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
    /// Shares of the default window's height kept clear of the view points for the HUD in battle:
    /// the level title at the top, the queue icons above the banner at the bottom.
    /// </summary>
    public const float TopMargin = 0.085f, BottomMargin = 0.14f;

    /// <summary>
    /// What the view points keep clear of before a battle, in HUD canvas units: below the window's
    /// top, the title row with the gold; above the reference screen's bottom edge (where the HUD
    /// stands its pre-battle panel, over the banner), the hint, the start button and the upgrade
    /// cards. So the field is drawn smaller and higher while they are up, and the player sees
    /// their own castle before pressing start.
    /// </summary>
    public static float ReadyTopClear => -GameViewMainLayout.TopRowY + GameViewMainLayout.TopRowHeight + 32;
    public static float ReadyBottomClear => GameViewMainLayout.ReadyPanelTop + 22;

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

    /// <summary>Where the camera stands in the default window.</summary>
    public static Vector3 Position => PositionFor(DefaultWidth, DefaultHeight);

    /// <summary>
    /// Where the camera stands in a window: the field's middle <see cref="Distance"/> ahead, and
    /// the view points centred in the band the HUD leaves clear. A portrait window taller than the
    /// default keeps the default's centre (the HUD's bottom row follows the canvas centre there).
    /// </summary>
    public static Vector3 PositionFor(float width, float height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        var q = Rotation;
        var (_, _, midR, midU) = Extent(FieldPlan.ViewPoints(), q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var centre = new Vector3(FieldPlan.CenterX, 0, FieldPlan.CenterZ);
        var band = BattleBand(width, height);
        float size = BattleSize(width, height);
        float across = (band.Right - band.Left) * size * width / height;
        float up = HudShape.IsWide(width, height) ? (band.Top - band.Bottom) * size : Drop(TopMargin, BottomMargin, size);
        return (midR + across) * r + (midU + up) * u + (Vector3.Dot(centre, f) - Distance) * f;
    }

    /// <summary>What the HUD leaves the view points in a window, as shares of its width (sides) and height (top, bottom).</summary>
    public readonly record struct ClearBand(float Left, float Right, float Top, float Bottom);

    /// <summary>The band in battle: a portrait window keeps the margins of the default one; a wide one has the HUD in its side columns.</summary>
    public static ClearBand BattleBand(float width, float height) =>
        HudShape.IsWide(width, height) ? HudShape.WideBand(width, height) : new ClearBand(SideMargin, SideMargin, TopMargin, BottomMargin);

    /// <summary>
    /// The battle's orthographic size in a window: the camera fit's, unless that would crop the
    /// view points out of the band the HUD leaves (any window wider than the default: the fit
    /// keeps the visible width, which in landscape shows little more than the bridge).
    /// </summary>
    public static float BattleSize(float width, float height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        float need = SizeFor(BattleBand(width, height), width / height);
        // The fit's reference shape is not quite the default window's: where it frames the field
        // within a hair of the margins (the default window itself), it stands as it is.
        return HudShape.IsWide(width, height) ? need : MathF.Max(OrthoSizeFor(width, height), need * FitSlack);
    }

    /// <summary>How far below the framing size the camera fit may stay in a tall window.</summary>
    public const float FitSlack = 0.99f;

    /// <summary>The smallest size that shows every view point inside the band.</summary>
    public static float SizeFor(ClearBand band, float aspect)
    {
        var (halfW, halfH, _, _) = Extent(FieldPlan.ViewPoints(), Rotation);
        return MathF.Max(halfW / MathF.Max(0.05f, 1 - band.Left - band.Right) / aspect, halfH / MathF.Max(0.05f, 1 - band.Top - band.Bottom));
    }

    /// <summary>
    /// The stand pose for a window: how far it stands from the battle pose (world units) and how
    /// much larger its view is than the battle's (never smaller). In portrait the view points fill
    /// the band between <see cref="ReadyTopClear"/> and <see cref="ReadyBottomClear"/> as far as the
    /// width allows, centred in it, so a taller window also draws the field larger. A wide window
    /// has the panel in a side column and keeps the battle pose.
    /// </summary>
    public static (Vector3 offset, float zoom) StandPose(float width, float height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (HudShape.IsWide(width, height)) return (Vector3.Zero, 1f);
        float canvas = Canvas.ScaleFor(width, height, Canvas.DefaultReferenceResolution);
        float top = ReadyTopClear * canvas / height;
        float bottom = 0.5f - (GameViewMainLayout.ReferenceHalfHeight - ReadyBottomClear) * canvas / height;
        float battle = BattleSize(width, height);
        float size = MathF.Max(battle, SizeFor(new ClearBand(SideMargin, SideMargin, top, bottom), width / height));
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        return (((top - bottom) * size - Drop(TopMargin, BottomMargin, battle)) * up, size / battle);
    }

    /// <summary>
    /// The camera fit's base size: in the default window the whole width shows with its side
    /// margins, and the height between <see cref="TopMargin"/> and <see cref="BottomMargin"/>.
    /// </summary>
    public static float InitOrthoSize => SizeBetween(TopMargin, BottomMargin) * (DefaultWidth / DefaultHeight) / (FitWidth / FitHeight);

    /// <summary>The size that shows the view points between the two margins (shares of the window's height), by default in the default window.</summary>
    private static float SizeBetween(float top, float bottom, float aspect = DefaultWidth / DefaultHeight)
    {
        var (halfW, halfH, _, _) = Extent(FieldPlan.ViewPoints(), Rotation);
        return MathF.Max(halfW / (1 - 2 * SideMargin) / aspect, halfH / (1 - top - bottom));
    }

    /// <summary>
    /// Where the battle camera looks, along the screen's up from the view points' middle, to put
    /// them in the band between the margins (world units; below it when the bottom margin is the
    /// larger). A larger size than the default window's keeps the default's drop.
    /// </summary>
    private static float Drop(float top, float bottom, float size) => (top - bottom) * MathF.Min(size, SizeBetween(top, bottom));

    /// <summary>The size the camera fit gives for a window (the visible width stays that of the reference screen).</summary>
    public static float OrthoSizeFor(float width, float height) =>
        CameraAdjust.FitSize(InitOrthoSize, FitWidth, FitHeight, System.Math.Max(1, width), System.Math.Max(1, height));
}
