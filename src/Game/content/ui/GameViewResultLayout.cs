/*
 * Builds the end-of-battle panel with its win and loss pages and leaves the parts that change
 * later in members of the GameView passed in. Build makes the dimmed panel and the gold pill, then
 * BuildWin and BuildLoss each fill a page of their own. The win page gets its bar from
 * MultiplierBar and its popup from UnlockPopup and stores both on the view. Amounts are
 * placeholders such as "+0"; no clicks are wired and the needle is not moved here.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Drawing;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// The result panel: the win page (ribbon, reward, the seven-zone multiplier bar with its needle,
/// the video and claim buttons, and the unlock-progress popup) and the loss page (the consolation
/// gold, the skip-by-video and continue buttons). Buttons stay above the big result banner.
/// </summary>
public static class GameViewResultLayout
{
    /// <summary>Zone colours, left to right: ×2, ×3, ×4, ×5, ×4, ×3, ×2.</summary>
    private static readonly Color[] ZoneColors =
    {
        Palette.Blue, Palette.Green, GameViewArt.Orange, Palette.Red,
        GameViewArt.Orange, Palette.Green, Palette.Blue,
    };

    /// <summary>
    /// Bar edges in units from its own centre, 672 across. They close the first and last zones,
    /// whose outer sides have no entry in NeedleZones.Borders, so they must lie outside those
    /// borders or a zone's width turns negative.
    /// </summary>
    private const float BarLeft = -336f, BarRight = 336f, BarHeight = 76f;

    /// <summary>
    /// Shared by the icon and its dark cover so that both keep the same size; 128 units become
    /// about 218.
    /// </summary>
    private const float IconScale = 1.7f;

    public static void Build(Transform root, GameView v)
    {
        var result = Dim(root, "ResultObj", new Color(0.02f, 0.05f, 0.15f, 0.72f));
        v.m_result = result.Owner;
        // The pill hangs from the panel, not from a page, so one gold label serves both the win
        // and the loss page.
        v.resultGlobText = GameViewMainLayout.GoldPill(result.Transform, "GoldPill");
        BuildWin(result.Transform, v);
        BuildLoss(result.Transform, v);
        // Hidden only once both pages are in. BuildWin leaves its page active and BuildLoss hides
        // its own, so code that shows this panel for a defeat has to switch the pages as well.
        result.Owner.SetActive(false);
    }

    /// <summary>
    /// Positions count from the screen centre: the card runs from 396 down to -164, the video
    /// button from -201 to -351 and CLAIM from -410 to -506. Moving one means checking these gaps
    /// and the popup card that covers them.
    /// </summary>
    private static void BuildWin(Transform parent, GameView v)
    {
        var win = Fill(parent, "WinView");
        v.w_winView = win.Owner;
        var t = win.Transform;
        Picture(t, "Glow", GameViewArt.Glow, new Color(1, 1, 1, 0.9f), Center, new Vector2(0, 520), new Vector2(540, 540));
        Picture(t, "StarL", GameViewArt.Star, Palette.Gold, Center, new Vector2(-150, 612), new Vector2(96, 96));
        Picture(t, "StarR", GameViewArt.Star, Palette.Gold, Center, new Vector2(150, 612), new Vector2(96, 96));
        Picture(t, "StarM", GameViewArt.Star, Palette.Gold, Center, new Vector2(0, 642), new Vector2(128, 128));
        Ribbon(t, "Ribbon", "VICTORY!", Palette.Gold, new Vector2(0, 492));

        var card = Card(t, "Card", Palette.Cream, Center, new Vector2(0, 116), new Vector2(720, 560));
        var c = card.Transform;
        Text(c, "Caption", "YOUR REWARD", 40, Center, new Vector2(0, 224), new Vector2(600, 56), Palette.Ink, outline: false);
        Picture(c, "Coin", GameViewArt.Coin, Color.White, Center, new Vector2(-118, 136), new Vector2(96, 96));
        v.m_winGlobTxt = Text(c, "WinGlobText", "+0", 84, Center, new Vector2(96, 136), new Vector2(280, 100), Palette.Gold, TextAnchor.MiddleLeft);
        v.w_globTxt = Text(c, "GlobText", "Watch a video to multiply it!", 30, Center, new Vector2(0, -150), new Vector2(620, 44), Palette.Ink, outline: false);
        v.LoadingBarObj = MultiplierBar(c, new Vector2(0, -30));

        v.w_x5Btn = VideoButton(t, "X5Btn", Palette.Green, new Vector2(0, -276), out var x5Text);
        v.m_winGetX5Txt = x5Text;
        v.w_x1Btn = Labelled(t, "X1Btn", "CLAIM", new Color(0.36f, 0.45f, 0.62f), Center, new Vector2(0, -458), new Vector2(340, 96), 44);

        v.GetRewarViewObj = UnlockPopup(t);
    }

    /// <summary>The bar: seven coloured zones ("L2X" … "R2X", each with its "Text") between the
    /// borders, and the needle "ZhiZhen" above them, anchored at the bar's centre line.</summary>
    private static SceneObject MultiplierBar(Transform parent, Vector2 pos)
    {
        var bar = Node(parent, "LoadingBar", Center, pos, new Vector2(BarRight - BarLeft, BarHeight));
        var back = Ui.Image(bar.Transform, "Back", Palette.Navy, UiSprites.RoundedRect(20));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        // Negative margins push the backing 8 units past the bar on each side, which gives the
        // zones a navy rim.
        back.RectTransform.Stretch(left: -8, bottom: -8, right: -8, top: -8);

        var names = new[] { "L2X", "L3X", "L4X", "L5X", "R4X", "R3X", "R2X" };
        var borders = NeedleZones.Borders;
        // Names, ZoneColors and the multipliers are read by the same index, and seven zones need
        // exactly six borders. With fewer, the lookup would run past the end of the list; with
        // more, no zone would reach BarRight.
        for (int i = 0; i < names.Length; i++)
        {
            float left = i == 0 ? BarLeft : borders[i - 1];
            float right = i == borders.Count ? BarRight : borders[i];
            // Centred between its borders and drawn 4 units narrower, so the backing shows as a
            // thin line between neighbours. A first border at -240, for example, would give a zone
            // centred at -288 and 92 wide.
            var zone = Picture(bar.Transform, names[i], UiSprites.White, ZoneColors[i], Center,
                new Vector2((left + right) / 2, 0), new Vector2(right - left - 4, BarHeight));
            Text(zone.Transform, "Text", "x" + NeedleZones.Multipliers[i], 40, Center, Vector2.Zero, new Vector2(right - left, BarHeight - 8));
        }
        Picture(bar.Transform, "Shine", null, new Color(1, 1, 1, 0.22f), Top, new Vector2(0, -4), new Vector2(BarRight - BarLeft - 8, 16));

        // The needle's tip touches the bar; it starts at the left end of its swing.
        var needle = Picture(bar.Transform, "ZhiZhen", GameViewArt.Needle, Color.White, Center,
            new Vector2(NeedleZones.SwingLeft, 62), new Vector2(48, 104));
        // At 104 high and centred at 62, the needle reaches from 10 to 114, so it overlaps the
        // bar, whose top edge is at 38.
        needle.ShadowColor = new Color(0, 0, 0, 0.45f);
        needle.ShadowSpread = 6f;
        return bar.Owner;
    }

    /// <summary>A big button with the video badge, a value and a coin.</summary>
    private static Button VideoButton(Transform parent, string name, Color color, Vector2 pos, out Label value)
    {
        var b = Face(parent, name, color, Center, pos, new Vector2(520, 150), radius: 40);
        Picture(b.Transform, "Video", GameViewArt.Video, Color.White, Center, new Vector2(-176, 6), new Vector2(112, 84));
        value = Text(b.Transform, "Value", "+0", 72, Center, new Vector2(14, 8), new Vector2(250, 100));
        Picture(b.Transform, "Coin", GameViewArt.Coin, Color.White, Center, new Vector2(190, 6), new Vector2(76, 76));
        return b;
    }

    private static void Ribbon(Transform parent, string name, string text, Color color, Vector2 pos)
    {
        var ribbon = Picture(parent, name, GameViewArt.Ribbon, color, Center, pos, new Vector2(620, 155));
        ribbon.ShadowColor = new Color(0, 0, 0, 0.4f);
        ribbon.ShadowSpread = 12f;
        Text(ribbon.Transform, "Text", text, 80, Center, new Vector2(0, 16), new Vector2(460, 100));
    }

    /// <summary>The unlock-progress popup over the win page. Its named parts are direct children:
    /// "roleIconBg", "roleIcon", "roleIconZhe" (a dark copy of the icon filled over the missing
    /// part), "roleIconTxt", "getitBtn" and "contionBtn".</summary>
    private static SceneObject UnlockPopup(Transform parent)
    {
        var popup = Dim(parent, "GetRewarView", new Color(0, 0, 0.05f, 0.55f));
        var t = popup.Transform;
        // Wider and taller than the reward card and its buttons behind it, so none of them pokes out.
        Card(t, "Card", Palette.Cream, Center, new Vector2(0, -30), new Vector2(730, 960));
        // The parts hang from the popup itself, not from the card, so positions count from the
        // screen centre. The card spans 450 to -510, just past the foot of CLAIM at -506.
        Text(t, "Title", "NEW SOLDIER", 54, Center, new Vector2(0, 360), new Vector2(520, 70), Palette.Blue);
        Picture(t, "roleIconBg", GameViewArt.Glow, Color.White, Center, new Vector2(0, 130), new Vector2(400, 400));
        var icon = Picture(t, "roleIcon", GameViewArt.Badge, Color.White, Center, new Vector2(0, 130), new Vector2(128, 128));
        icon.PreserveAspect = true;
        // The icon takes its sprite's own size when shown; drawn larger here to fill the card.
        icon.Transform.LocalScale = new Vector3(IconScale, IconScale, 1);
        // Same place, size, scale and aspect rule as the icon, so the dark copy lies over it;
        // change both together. Only the fill mode is set here, not the amount.
        var cover = Picture(t, "roleIconZhe", GameViewArt.Badge, new Color(0.06f, 0.08f, 0.16f, 0.82f), Center, new Vector2(0, 130), new Vector2(128, 128));
        cover.Type = ImageType.Filled;
        cover.FillMethod = FillMethod.Vertical;
        cover.FillOrigin = 1;
        cover.PreserveAspect = true;
        cover.Transform.LocalScale = new Vector3(IconScale, IconScale, 1);
        Text(t, "roleIconTxt", "0%", 76, Center, new Vector2(0, -110), new Vector2(300, 90), Palette.Gold);
        Text(t, "Hint", GameView.ProgressHint, 32, Center, new Vector2(0, -180), new Vector2(520, 44), Palette.Ink, outline: false);
        // Both buttons take the same spot and are left active, so the code that opens the popup
        // has to choose which one shows.
        Labelled(t, "getitBtn", "GET IT!", Palette.Green, Center, new Vector2(0, -300), new Vector2(340, 116), 54);
        Labelled(t, "contionBtn", "CONTINUE", Palette.Blue, Center, new Vector2(0, -300), new Vector2(340, 116), 50);
        popup.Owner.SetActive(false);
        return popup.Owner;
    }

    private static void BuildLoss(Transform parent, GameView v)
    {
        var loss = Fill(parent, "FailView");
        v.f_failView = loss.Owner;
        var t = loss.Transform;
        Ribbon(t, "Ribbon", "DEFEAT", Palette.Red, new Vector2(0, 492));
        Picture(t, "Shield", GameViewArt.BrokenShield, Color.White, Center, new Vector2(0, 262), new Vector2(200, 225));

        var card = Card(t, "Card", Palette.Cream, Center, new Vector2(0, -10), new Vector2(620, 260));
        var c = card.Transform;
        Text(c, "Caption", "YOU STILL EARNED", 38, Center, new Vector2(0, 78), new Vector2(560, 54), Palette.Ink, outline: false);
        Picture(c, "Coin", GameViewArt.Coin, Color.White, Center, new Vector2(-104, -24), new Vector2(90, 90));
        v.f_globTxt = Text(c, "FailGlobText", "+0", 80, Center, new Vector2(88, -24), new Vector2(260, 100), Palette.Gold, TextAnchor.MiddleLeft);

        // Same spot and size as the win page's video button, though this one carries fixed words
        // instead of an amount and a coin.
        var skip = Face(t, "X3Btn", GameViewArt.Purple, Center, new Vector2(0, -276), new Vector2(520, 150), radius: 40);
        Picture(skip.Transform, "Video", GameViewArt.Video, Color.White, Center, new Vector2(-170, 6), new Vector2(112, 84));
        Text(skip.Transform, "Text", "SKIP LEVEL", 58, Center, new Vector2(56, 8), new Vector2(330, 90));
        v.f_x3Btn = skip;
        v.f_x1Btn = Labelled(t, "X1Btn", "CONTINUE", new Color(0.36f, 0.45f, 0.62f), Center, new Vector2(0, -458), new Vector2(330, 96), 44);
        loss.Owner.SetActive(false);
    }
}
