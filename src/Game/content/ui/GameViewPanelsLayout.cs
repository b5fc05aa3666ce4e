using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;
using static DiceSiege.GameViewKit;

namespace DiceSiege;

/// <summary>
/// The HUD's small panels: the settings gear with its sound and vibration toggles, the first-use
/// notice with the privacy-policy and terms links, and the waiting overlay with its spinner.
/// </summary>
public static class GameViewPanelsLayout
{
    public static void BuildSettings(Transform root, GameView v)
    {
        // In the top row with the level and the gold, centred on it.
        var gear = Round(root, "SetBtn", Palette.BlueDark, TopRight, new Vector2(-20, GameViewMainLayout.TopRowY + 4), 92);
        Picture(gear.Transform, "Gear", GameViewArt.Gear, Color.White, Center, Vector2.Zero, new Vector2(64, 64));
        v.SetBtn = gear;

        var panel = Card(root, "SetGoObj", Palette.Cream, TopRight, new Vector2(-20, -128), new Vector2(340, 300), radius: 32);
        var t = panel.Transform;
        Text(t, "Title", "SETTINGS", 40, Top, new Vector2(0, -20), new Vector2(300, 52), Palette.Ink, outline: false);
        v.SoundBtn = Toggle(t, "SoundBtn", "Image_yes", "Image_no", GameViewArt.SoundOn, GameViewArt.SoundOff, new Vector2(-92, 22));
        Text(t, "SoundText", "Sound", 40, Center, new Vector2(62, 22), new Vector2(180, 56), Palette.Ink, TextAnchor.MiddleLeft, outline: false);
        v.ShockBtn = Toggle(t, "ShockBtn", "Shock_yes", "Shock_no", GameViewArt.ShockOn, GameViewArt.ShockOff, new Vector2(-92, -90));
        Text(t, "ShockText", "Vibration", 40, Center, new Vector2(62, -90), new Vector2(180, 56), Palette.Ink, TextAnchor.MiddleLeft, outline: false);
        panel.Owner.SetActive(false);
        v.SetGoObj = panel.Owner;
    }

    /// <summary>A round toggle with its two state pictures as children; both switches start on.</summary>
    private static Button Toggle(Transform parent, string name, string yes, string no, Sprite onSprite, Sprite offSprite, Vector2 pos)
    {
        var b = Round(parent, name, Palette.Blue, Center, pos, 96);
        Picture(b.Transform, yes, onSprite, Color.White, Center, Vector2.Zero, new Vector2(70, 70));
        var off = Picture(b.Transform, no, offSprite, Color.White, Center, Vector2.Zero, new Vector2(70, 70));
        off.Owner.SetActive(false);
        return b;
    }

    /// <summary>The address a link opens, small and quiet under it (without the scheme).</summary>
    private static void LinkAddress(Transform parent, string name, string? url, Vector2 pos)
    {
        var shown = (url ?? "").Replace("https://", "").Replace("http://", "").TrimEnd('/');
        var l = Text(parent, name, shown, 24, Center, pos, new Vector2(560, 34), new Color(0.3f, 0.35f, 0.45f), outline: false);
        l.ShrinkToFit = true;
    }

    public static void BuildNotice(Transform root, GameView v)
    {
        var notice = Dim(root, "NoticeObj", new Color(0.02f, 0.05f, 0.15f, 0.75f));
        var t = notice.Transform;
        var card = Card(t, "Card", Palette.Cream, Center, new Vector2(0, 40), new Vector2(660, 860));
        var c = card.Transform;
        Picture(c, "Shield", GameViewArt.Tower, Palette.Blue, Top, new Vector2(0, -40), new Vector2(110, 110));
        Text(c, "Title", "Welcome, Commander!", 52, Top, new Vector2(0, -166), new Vector2(600, 70), Palette.Blue);
        var body = Text(c, "Body",
            "Before you play: this game shows ads and counts how levels are played, to keep it free and make it better. " +
            "Read how we handle your data:",
            32, Top, new Vector2(0, -250), new Vector2(580, 176), Palette.Ink, TextAnchor.UpperCenter, outline: false);
        body.ShrinkToFit = true;
        // Each link names where it leads, under it, so nobody follows a link blind.
        v.PrivacyPolicyBtn = Link(c, "PrivacyPolicyBtn", "Privacy Policy", Center, new Vector2(0, -10), new Vector2(420, 72), 40);
        LinkAddress(c, "PrivacyPolicyUrl", v.PrivacyPolicyUrl, new Vector2(0, -56));
        v.TermsofServiceBtn = Link(c, "TermsofServiceBtn", "Terms of Service", Center, new Vector2(0, -118), new Vector2(420, 72), 40);
        LinkAddress(c, "TermsOfServiceUrl", v.TermsOfServiceUrl, new Vector2(0, -164));
        // Where no browser can be opened, the chosen link's address is shown here to be typed in.
        var address = Text(c, "LinkAddress", "", 26, Center, new Vector2(0, -212), new Vector2(600, 44), Palette.Ink, outline: false);
        address.ShrinkToFit = true;
        v.LinkAddressTxt = address;
        v.AcceptContinueBtn = Labelled(c, "AcceptContinueBtn", "ACCEPT & PLAY", Palette.Green, Bottom, new Vector2(0, 48), new Vector2(480, 130), 50);
        notice.Owner.SetActive(false);
        v.NoticeObj = notice.Owner;
    }

    public static void BuildWaiting(Transform root, GameView v)
    {
        var wait = Dim(root, "WatileView", new Color(0.01f, 0.03f, 0.1f, 0.6f));
        var spinner = Picture(wait.Transform, "WatileImage", GameViewArt.Spinner, Color.White, Center, new Vector2(0, 40), new Vector2(170, 170));
        Text(wait.Transform, "Text", "Loading...", 44, Center, new Vector2(0, -110), new Vector2(400, 60));
        wait.Owner.AddComponent<HoldOverlay>();
        wait.Owner.SetActive(false);
        v.WatileView = wait.Owner;
        v.WatileImageObj = spinner.Owner;
    }
}
