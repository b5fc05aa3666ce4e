using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Drawing;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// The HUD's battle state: both castles' health bars (moved over the castles when the level
/// reports where they stand) and the three "next soldier" icons, which slide in from the left.
/// </summary>
public static class GameViewBattleLayout
{
    public static readonly Vector2 BarSize = new(250, 40);

    public static void Build(Transform root, GameView v)
    {
        var hp = Fill(root, "HpObj");
        v.m_hpObj = hp.Owner;
        (v.m_redHpFather, v.m_redHp) = HealthBar(hp.Transform, "RedHp", GameViewArt.Red, new Vector2(0, 560));
        (v.m_blueHpFather, v.m_blueHp) = HealthBar(hp.Transform, "BlueHp", GameViewArt.Blue, new Vector2(0, -520));
        hp.Owner.SetActive(false);

        // The icons are anchored at the panel's centre, so their local x is their anchored x.
        var center = Fill(root, "CenterObj");
        v.CenterObj = center.Owner;
        v.ThreeIcon = QueueIcon(center.Transform, "ThreeIcon", 2, 96, false);
        v.TwoIcon = QueueIcon(center.Transform, "TwoIcon", 1, 108, false);
        v.OneIcon = QueueIcon(center.Transform, "OneIcon", 0, 150, true);
        center.Owner.SetActive(false);
    }

    /// <summary>A frame with a tower mark and an inner fill that empties from the right.</summary>
    private static (Image frame, Image fill) HealthBar(Transform parent, string name, UiColor color, Vector2 pos)
    {
        var frame = Ui.Image(parent, name, new UiColor(0.05f, 0.08f, 0.18f, 0.85f), UiSprites.RoundedRect(20));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.ShadowColor = new UiColor(0, 0, 0, 0.35f);
        frame.ShadowSpread = 8f;
        frame.RectTransform.Place(Center, pos, BarSize);

        var fill = Ui.Image(frame.Transform, "Fill", color, UiSprites.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(left: 34, bottom: 9, right: 9, top: 9);
        Picture(fill.Transform, "Shine", null, new UiColor(1, 1, 1, 0.28f), Top, new Vector2(0, -2), new Vector2(BarSize.X - 47, 7));

        Picture(frame.Transform, "Tower", GameViewArt.Tower, color, new Vector2(0f, 0.5f), new Vector2(-12, 2), new Vector2(54, 54));
        return (frame, fill);
    }

    private static Image QueueIcon(Transform parent, string name, int index, float size, bool next)
    {
        var ring = next ? GameViewArt.Gold : new UiColor(1, 1, 1, 0.85f);
        var icon = Ui.Image(parent, name, UiColor.White, GameViewArt.Badge);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.ShadowColor = new UiColor(0, 0, 0.05f, 0.4f);
        icon.ShadowSpread = 10f;
        icon.RectTransform.Place(Center, new Vector2(QueueIcons.TargetX[index], QueueIcons.StartPositions[index].Y), new Vector2(size));
        Picture(icon.Transform, "Ring", UiSprites.Ring(256, 0.08f), ring, Center, Vector2.Zero, new Vector2(size + 14));
        if (next)
        {
            var tag = Card(icon.Transform, "NextTag", GameViewArt.Gold, Bottom, new Vector2(0, -30), new Vector2(120, 44), radius: 20);
            tag.ShadowColor = UiColor.Clear;
            tag.RaycastTarget = false;
            Text(tag.Transform, "Text", "NEXT", 30, Center, new Vector2(0, 1), new Vector2(110, 40), GameViewArt.Ink, outline: false);
        }
        return icon;
    }
}
