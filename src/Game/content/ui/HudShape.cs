using System.Numerics;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// The two shapes the HUD takes. Tall (portrait, square): the rows above and below the field, as
/// the HUD is authored. Wide (landscape): the field fills the window's height in the middle and the
/// HUD stands in a column at each side — the level and the gold and the soldier queue on the left,
/// the upgrade cards, the start button and the settings on the right — with only the banner below.
/// </summary>
public static class HudShape
{
    /// <summary>Width of each side column in canvas units: the widest widget in it (the hint bubble, 440) with air.</summary>
    public const float ColumnWidth = 560;

    /// <summary>Air kept between a column and the field, in canvas units.</summary>
    public const float ColumnGap = 24;

    /// <summary>Share of a wide window's height left free above the field.</summary>
    public const float WideTop = 0.025f;

    /// <summary>Canvas units left free below the field in a wide window: the 50-unit banner and some air.</summary>
    public const float WideBottomUnits = 72;

    private static (float halfW, float halfH)? _extent;

    private static (float halfW, float halfH) Extent()
    {
        if (_extent is { } e) return e;
        var (w, h, _, _) = BattleCamera.Extent(FieldPlan.ViewPoints(), BattleCamera.Rotation);
        _extent = (w, h);
        return (w, h);
    }

    private static float CanvasScale(float width, float height) =>
        Canvas.ScaleFor(System.Math.Max(1, width), System.Math.Max(1, height), Canvas.DefaultReferenceResolution);

    /// <summary>
    /// A window is wide when the field, drawn the full height of it, leaves room for a column at
    /// each side.
    /// </summary>
    public static bool IsWide(float width, float height) =>
        width > height && SideRoom(width, height) >= ColumnWidth + ColumnGap;

    /// <summary>Canvas units beside the field at each side when the field is drawn the window's full height.</summary>
    public static float SideRoom(float width, float height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        float scale = CanvasScale(width, height);
        var (halfW, halfH) = Extent();
        float size = halfH / (1 - WideTop - WideBottomUnits * scale / height);
        float fieldPixels = halfW / size * height;
        return (width - fieldPixels) / scale / 2;
    }

    /// <summary>What a wide window leaves the field, as shares of its width and height.</summary>
    public static BattleCamera.ClearBand WideBand(float width, float height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        float scale = CanvasScale(width, height);
        float side = (ColumnWidth + ColumnGap) * scale / width;
        return new BattleCamera.ClearBand(side, side, WideTop, WideBottomUnits * scale / height);
    }

    // ---- where the widgets go in a wide window (canvas units) ----

    /// <summary>The level pill right of the gold, at the top of the left column.</summary>
    public static readonly Vector2 LevelPillAt = new(236, GameViewMainLayout.TopRowY);

    /// <summary>The pre-battle panel's point: the middle of the right column's foot.</summary>
    public static readonly Vector2 ReadyPanelAt = new(-ColumnWidth / 2, 0);

    /// <summary>The pre-battle panel stacked in the column, from the bottom up: the cards, the start button, the hint.</summary>
    public const float CdCardY = 40, SwordsmanCardY = CdCardY + GameViewMainLayout.CardHeight + 20,
        StartY = SwordsmanCardY + GameViewMainLayout.CardHeight + 28, ArrowY = StartY + GameViewMainLayout.StartHeight + 2, BubbleY = ArrowY + 32;

    /// <summary>
    /// The queue row's point in the left column and the row's scale: its three icons span about
    /// 630 units as authored, so they keep that size where the side has the room, else shrink to the column.
    /// </summary>
    public static (Vector2 at, float scale) Queue(float width, float height) =>
        SideRoom(width, height) >= FullQueueRoom ? (new Vector2(390, 620), 1f) : (new Vector2(300, 520), 0.75f);

    /// <summary>Side room the queue row needs at its authored size, with air on both sides.</summary>
    public const float FullQueueRoom = 720;
}
