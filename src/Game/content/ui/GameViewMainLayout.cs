using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;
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

        // The pre-battle panel and the hint stand on the bottom of the reference screen, which is
        // where the banner lies in every window; the camera's stand pose keeps the field above them.
        var hand = ReadyBase(root, "MainHandView");
        v.mainHandViewObj = hand.Owner;
        v.startGameBtn = StartButton(hand.Transform);
        v.m_addSworsmanBtn = UpgradeCard(hand.Transform, "AddSworsmanBtn", "Swordsmen", GameViewArt.SwordPlus, Palette.Blue, new Vector2(-CardX, CardsY));
        v.m_addCavalryBtn = UpgradeCard(hand.Transform, "AddCdBtn", "Fast Reload", GameViewArt.Stopwatch, GameViewArt.Orange, new Vector2(CardX, CardsY));
        // The archer upgrade has no handler: its card is kept for the HUD's lookups but never shown.
        v.m_addArcherBtn = UpgradeCard(hand.Transform, "AddArcherBtn", "Archers", GameViewArt.SwordPlus, Palette.Green, new Vector2(0, StartY + StartHeight + 20));
        v.m_addArcherBtn.Owner.SetActive(false);

        // A first-session hint over the start button; it goes at the first battle.
        var s2 = ReadyBase(root, "FirstHint");
        v.s2_show2 = s2.Owner;
        Picture(s2.Transform, "Arrow", GameViewArt.ArrowDown, Palette.Cream, Bottom, new Vector2(0, ArrowY), new Vector2(40, 30));
        var bubble = Card(s2.Transform, "Bubble", Palette.Cream, Bottom, new Vector2(0, ArrowY + 32), new Vector2(440, HintHeight), radius: 26);
        Text(bubble.Transform, "Text", "Upgrade, then battle!", 30, Center, Vector2.Zero, new Vector2(420, 54), TextDark, outline: false);
    }

    /// <summary>Half the reference screen's height: its bottom edge lies this far below the canvas centre.</summary>
    public static float ReferenceHalfHeight => Canvas.DefaultReferenceResolution.Y / 2;

    /// <summary>Bottom of the upgrade cards above the reference screen's bottom (clear of the 50-unit banner), their height and their centres' distance from the middle.</summary>
    public const float CardsY = 64, CardHeight = 148, CardX = 180;

    /// <summary>Bottom of the start button above the reference screen's bottom, and its size.</summary>
    public const float StartY = CardsY + CardHeight + 16, StartHeight = 112;
    public static readonly Vector2 StartSize = new(420, StartHeight);

    /// <summary>The hint's arrow just over the start button, the bubble over the arrow.</summary>
    private const float ArrowY = StartY + StartHeight + 2, HintHeight = 62;

    /// <summary>Top of the pre-battle panel with its hint, above the reference screen's bottom: the battle camera's stand pose keeps the field above it.</summary>
    public const float ReadyPanelTop = ArrowY + 32 + HintHeight;

    /// <summary>A group whose point is the middle of the reference screen's bottom edge: its children are placed from there up.</summary>
    private static RectTransform ReadyBase(Transform root, string name) =>
        Node(root, name, Center, new Vector2(0, -ReferenceHalfHeight), Vector2.Zero);

    /// <summary>The top row (gold, level, gear): its top edge below the canvas top, and its height.</summary>
    public const float TopRowY = -26, TopRowHeight = 84;

    /// <summary>A gold display at the top left, left of the level pill: the coin and the amount.</summary>
    public static Label GoldPill(Transform parent, string name)
    {
        var pill = Pill(parent, name, TopLeft, new Vector2(18, TopRowY), new Vector2(200, TopRowHeight));
        Picture(pill.Transform, "Coin", GameViewArt.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(72, 72));
        return Text(pill.Transform, "GoldText", "0", 44, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(116, 66), Palette.Gold, TextAnchor.MiddleRight);
    }

    private static Button StartButton(Transform parent)
    {
        var b = Face(parent, "StartGameBtn", Palette.Green, Bottom, new Vector2(0, StartY), StartSize, radius: 36);
        Text(b.Transform, "Text", "BATTLE!", 68, Center, new Vector2(0, 6), new Vector2(390, 92));
        return b;
    }

    /// <summary>
    /// An upgrade card: emblem, title, "LVL n", and at the bottom either the price (group
    /// "removeTxtObj" with the coin and "addPowerGlobText") or the video badge ("vido").
    /// </summary>
    private static Button UpgradeCard(Transform parent, string name, string title, Sprite emblem, Color color, Vector2 pos)
    {
        var card = Face(parent, name, color, Bottom, pos, new Vector2(340, CardHeight), radius: 30);
        var t = card.Transform;
        var emblemImage = Picture(t, "Emblem", emblem, Color.White, Center, new Vector2(-110, 22), new Vector2(84, 84));
        Text(t, "Title", title, 32, Center, new Vector2(44, 44), new Vector2(230, 38));
        Text(t, "addPowerText", "LVL 1", 34, Center, new Vector2(44, 6), new Vector2(230, 40), Palette.Cream);

        var price = Pill(t, "removeTxtObj", Center, new Vector2(0, -44), new Vector2(300, 48));
        Picture(price.Transform, "Coin", GameViewArt.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(44, 44));
        Text(price.Transform, "addPowerGlobText", "0", 36, Center, new Vector2(20, 0), new Vector2(200, 44), Palette.Gold);

        var video = Pill(t, "vido", Center, new Vector2(0, -44), new Vector2(300, 48));
        Picture(video.Transform, "Badge", GameViewArt.Video, Color.White, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(56, 42));
        Text(video.Transform, "Free", "FREE", 34, Center, new Vector2(24, 0), new Vector2(160, 44));
        video.Owner.SetActive(false);
        var look = card.Owner.AddComponent<UpgradeCardLook>();
        look.Colour = color;
        look.Video = video.Owner;
        look.Face = card.GetComponent<Image>();
        look.Emblem = emblemImage;
        return card;
    }
}
