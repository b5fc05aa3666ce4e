using System.Numerics;
using Engine.Scene;
using Engine.UI;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// The HUD's main state: the level title, the gold, the two upgrade cards (swordsmen per die and
/// launcher cool-down; the archer card exists but stays hidden), the start button and the hint.
/// </summary>
public static class GameViewMainLayout
{
    public static void Build(Transform root, GameView v)
    {
        // Always on screen: the level number at the top, in one row with the gold and the gear so
        // the enemy's castle just below stays in sight during a battle.
        var top = Fill(root, "TopBar");
        Pill(top.Transform, "LevelPill", Top, new Vector2(0, TopRowY), new Vector2(300, TopRowHeight));
        v.m_levelTxt = Text(top.Transform, "LevelText", "Level 1", 54, Top, new Vector2(0, TopRowY - 2), new Vector2(290, TopRowHeight - 4));

        // Shown in the main state only: the gold.
        var s1 = Fill(root, "MainShow");
        v.s1_show1 = s1.Owner;
        v.goldText = GoldPill(s1.Transform, "GoldPill");

        var hand = Fill(root, "MainHandView");
        v.mainHandViewObj = hand.Owner;
        v.startGameBtn = StartButton(hand.Transform);
        v.m_addSworsmanBtn = UpgradeCard(hand.Transform, "AddSworsmanBtn", "Swordsmen", GameViewArt.SwordPlus, GameViewArt.Blue, new Vector2(-172, 196));
        v.m_addCavalryBtn = UpgradeCard(hand.Transform, "AddCdBtn", "Fast Reload", GameViewArt.Stopwatch, GameViewArt.Orange, new Vector2(172, 196));
        // The archer upgrade has no handler: its card is kept for the HUD's lookups but never shown.
        v.m_addArcherBtn = UpgradeCard(hand.Transform, "AddArcherBtn", "Archers", GameViewArt.SwordPlus, GameViewArt.Green, new Vector2(0, 420));
        v.m_addArcherBtn.Owner.SetActive(false);

        // A first-session hint over the start button; it goes at the first battle.
        var s2 = Fill(root, "FirstHint");
        v.s2_show2 = s2.Owner;
        var bubble = Card(s2.Transform, "Bubble", GameViewArt.Cream, Bottom, new Vector2(0, 600), new Vector2(520, 96), radius: 30);
        Text(bubble.Transform, "Text", "Upgrade, then battle!", 34, Center, Vector2.Zero, new Vector2(490, 80), TextDark, outline: false);
        Picture(s2.Transform, "Arrow", GameViewArt.ArrowDown, GameViewArt.Cream, Bottom, new Vector2(0, 528), new Vector2(50, 56));
    }

    /// <summary>The top row (gold, level, gear): its top edge below the canvas top, and its height.</summary>
    public const float TopRowY = -26, TopRowHeight = 84;

    /// <summary>A gold display at the top left, left of the level pill: the coin and the amount.</summary>
    public static Label GoldPill(Transform parent, string name)
    {
        var pill = Pill(parent, name, TopLeft, new Vector2(18, TopRowY), new Vector2(200, TopRowHeight));
        Picture(pill.Transform, "Coin", GameViewArt.Coin, UiColor.White, new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(72, 72));
        return Text(pill.Transform, "GoldText", "0", 44, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(116, 66), GameViewArt.Gold, TextAnchor.MiddleRight);
    }

    private static Button StartButton(Transform parent)
    {
        var b = Face(parent, "StartGameBtn", GameViewArt.Green, Bottom, new Vector2(0, 372), new Vector2(480, 150), radius: 40);
        Text(b.Transform, "Text", "BATTLE!", 80, Center, new Vector2(0, 8), new Vector2(440, 110));
        return b;
    }

    /// <summary>
    /// An upgrade card: emblem, title, "LVL n", and at the bottom either the price (group
    /// "removeTxtObj" with the coin and "addPowerGlobText") or the video badge ("vido").
    /// </summary>
    private static Button UpgradeCard(Transform parent, string name, string title, Sprite emblem, UiColor color, Vector2 pos)
    {
        var card = Face(parent, name, color, Bottom, pos, new Vector2(316, 196), radius: 32);
        var t = card.Transform;
        Picture(t, "Emblem", emblem, UiColor.White, Center, new Vector2(-92, 30), new Vector2(100, 100));
        Text(t, "Title", title, 34, Center, new Vector2(48, 52), new Vector2(200, 44));
        Text(t, "addPowerText", "LVL 1", 38, Center, new Vector2(48, 10), new Vector2(200, 46), GameViewArt.Cream);

        var price = Pill(t, "removeTxtObj", Center, new Vector2(0, -56), new Vector2(256, 62));
        Picture(price.Transform, "Coin", GameViewArt.Coin, UiColor.White, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(56, 56));
        Text(price.Transform, "addPowerGlobText", "0", 40, Center, new Vector2(24, 0), new Vector2(180, 54), GameViewArt.Gold);

        var video = Pill(t, "vido", Center, new Vector2(0, -56), new Vector2(256, 62));
        Picture(video.Transform, "Badge", GameViewArt.Video, UiColor.White, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(70, 52));
        Text(video.Transform, "Free", "FREE", 38, Center, new Vector2(30, 0), new Vector2(160, 54));
        video.Owner.SetActive(false);
        return card;
    }
}
