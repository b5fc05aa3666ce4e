using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Drawing;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// The HUD's battle state: both castles' health bars (moved over the castles when the level
/// reports where they stand) and the three "next soldier" icons, which slide in from the left
/// into a row between the player's castle and the banner at the bottom.
/// </summary>
public static class GameViewBattleLayout
{
    public static readonly Vector2 BarSize = new(224, 30);

    /// <summary>
    /// How far the icons' reference point sits below the canvas centre: their given places lie
    /// about 500 below it, which puts the row under the player's castle and just clear of the
    /// 50-unit banner at the bottom of the 1664-unit reference screen. Measured from the centre,
    /// like the battle camera's framing, so taller windows keep the icons next to the castle.
    /// </summary>
    public const float QueueRowDrop = 180;

    /// <summary>Icon sizes, first to third; the first carries the "NEXT" tag under it.</summary>
    public static readonly float[] IconSizes = { 124, 96, 84 };

    public static void Build(Transform root, GameView v)
    {
        // Authored where the default framing shows the castles; the level moves them to the castles.
        var hp = Fill(root, "HpObj");
        v.m_hpObj = hp.Owner;
        (v.m_redHpFather, v.m_redHp) = HealthBar(hp.Transform, "RedHp", GameViewArt.HpRed, GameViewArt.HpRedFrame, new Vector2(0, 472));
        (v.m_blueHpFather, v.m_blueHp) = HealthBar(hp.Transform, "BlueHp", GameViewArt.HpBlue, GameViewArt.HpBlueFrame, new Vector2(0, -300));
        hp.Owner.SetActive(false);

        // A point below the centre: the icons are anchored at it and it is their pivot's
        // reference too, so their local x is their anchored x.
        var center = Node(root, "CenterObj", Center, new Vector2(0, -QueueRowDrop), Vector2.Zero);
        v.CenterObj = center.Owner;
        v.ThreeIcon = QueueIcon(center.Transform, "ThreeIcon", 2, IconSizes[2], false);
        v.TwoIcon = QueueIcon(center.Transform, "TwoIcon", 1, IconSizes[1], false);
        v.OneIcon = QueueIcon(center.Transform, "OneIcon", 0, IconSizes[0], true);
        center.Owner.SetActive(false);
    }

    /// <summary>
    /// A dark frame with a tower mark and a bright inner fill that empties from the right: it
    /// reads over grass, stone and the team's own roofs alike.
    /// </summary>
    private static (Image frame, Image fill) HealthBar(Transform parent, string name, Color color, Color frameColor, Vector2 pos)
    {
        var frame = Ui.Image(parent, name, frameColor, UiSprites.RoundedRect(17));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.ShadowColor = new Color(0, 0, 0, 0.45f);
        frame.ShadowSpread = 6f;
        frame.RectTransform.Place(Center, pos, BarSize);

        var fill = Ui.Image(frame.Transform, "Fill", color, UiSprites.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(left: 34, bottom: 5, right: 6, top: 5);
        Picture(fill.Transform, "Shine", null, new Color(1, 1, 1, 0.45f), Top, new Vector2(0, -2), new Vector2(BarSize.X - 40, 5));

        // The castle's life in points, over the fill's right end.
        Text(frame.Transform, "Value", "", 26, new Vector2(1f, 0.5f), new Vector2(-54, 1), new Vector2(96, 30), Color.White);

        Picture(frame.Transform, "TowerRim", GameViewArt.Tower, frameColor, new Vector2(0f, 0.5f), new Vector2(-14, 2), new Vector2(58, 58));
        Picture(frame.Transform, "Tower", GameViewArt.Tower, color, new Vector2(0f, 0.5f), new Vector2(-11, 2), new Vector2(52, 52));
        return (frame, fill);
    }

    private static Image QueueIcon(Transform parent, string name, int index, float size, bool next)
    {
        var ring = next ? Palette.Gold : new Color(1, 1, 1, 0.85f);
        var icon = Ui.Image(parent, name, Color.White, GameViewArt.Badge);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.ShadowColor = new Color(0, 0, 0.05f, 0.4f);
        icon.ShadowSpread = 10f;
        icon.RectTransform.Place(Center, new Vector2(QueueIcons.TargetX[index], QueueIcons.StartPositions[index].Y), new Vector2(size));
        Picture(icon.Transform, "Ring", UiSprites.Ring(256, 0.08f), ring, Center, Vector2.Zero, new Vector2(size + 14));
        if (next)
        {
            var tag = Card(icon.Transform, "NextTag", Palette.Gold, Bottom, new Vector2(0, -28), new Vector2(104, 38), radius: 17);
            tag.ShadowColor = Color.Clear;
            tag.RaycastTarget = false;
            Text(tag.Transform, "Text", "NEXT", 26, Center, new Vector2(0, 1), new Vector2(96, 34), Palette.Ink, outline: false);
        }
        return icon;
    }
}
