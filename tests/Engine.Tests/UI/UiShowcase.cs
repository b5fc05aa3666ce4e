/*
 * Builds a complete result screen in code and hands back the widgets that callers need to inspect.
 * Build works from back to front, since later siblings are drawn over earlier ones: background,
 * top bar, then the panel with its contents, and finally the sound. HoldPointer is separate from
 * Build; attached to an object in a running scene, it replaces the input source to keep a target
 * pressed.
 */
using Engine.Samples;
using System.Numerics;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Inputs;
using Engine.Rendering.Textures;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Drawing;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;

namespace Engine.Tests.UI;

/// <summary>
/// A result screen built from the widgets, in the game's look: a level pill and gold counter
/// along the top, a rounded panel with a ribbon title, stars, a radial progress ring at 60 %, a
/// reward line and two buttons. Tests check its layout headless; a window run screenshots it.
/// </summary>
public static class UiShowcase
{
    public static readonly Color Sky = Color.FromHex("#5EC8F2");
    public static readonly Color Grass = Color.FromHex("#8BD66F");
    public static readonly Color Cream = Color.FromHex("#FFF6E3");
    public static readonly Color Ink = Color.FromHex("#263A5A");
    public static readonly Color Gold = Color.FromHex("#FFC533");
    public static readonly Color Green = Color.FromHex("#3DBE5A");
    public static readonly Color Blue = Color.FromHex("#3C8CE7");
    public static readonly Color Red = Color.FromHex("#E5484D");

    /// <summary>
    /// Handles to the parts Build creates, so callers need not search the scene by name. TopBar is
    /// a bare RectTransform because that node has no graphic of its own.
    /// </summary>
    public sealed record Widgets(Canvas Canvas, Image Panel, Image Ribbon, Label Title, Image Gauge, Label Percent,
        Label Reward, Button Claim, Button Continue, RectTransform TopBar, AudioSource Music);

    public static Widgets Build()
    {
        var canvas = Ui.Canvas("ShowcaseCanvas");
        var root = canvas.Transform;

        // A narrow strip is enough, because the image is stretched over the whole canvas. The
        // white tint below leaves the gradient's colours unchanged.
        var sky = new Canvas2D(4, 256).RoundedRect(0, 0, 4, 256, 0, Sky, Grass).ToSprite("sky");
        Ui.Image(root, "Background", Color.White, sky).RectTransform.Stretch();

        // Top bar: level on the left, gold on the right, both hanging from the top edge.
        var top = Ui.Node(root, "TopBar");
        top.AnchorMin = new(0, 1);
        top.AnchorMax = new(1, 1);
        top.Pivot = new(0.5f, 1);
        // The anchors span the parent's width, so -48 means 48 narrower than the parent, 24 on
        // each side. They meet vertically, so 110 is the actual height.
        top.SizeDelta = new(-48, 110);
        top.AnchoredPosition = new(0, -28);
        var level = Ui.Image(top.Transform, "LevelPill", Ink.WithAlpha(0.55f), UiSprites.RoundedRect(40));
        level.RectTransform.Place(new(0, 0.5f), Vector2.Zero, new(250, 86));
        Ui.Label(level.Transform, "Text", "LEVEL 3", 42).RectTransform.Stretch(16, 6, 16, 6);
        var goldPill = Ui.Image(top.Transform, "GoldPill", Ink.WithAlpha(0.55f), UiSprites.RoundedRect(40));
        goldPill.RectTransform.Place(new(1, 0.5f), Vector2.Zero, new(270, 86));
        var coin = CoinIcon(goldPill.Transform, 74);
        coin.RectTransform.Place(new(0, 0.5f), new(8, 0), new(74, 74));
        var goldText = Ui.Label(goldPill.Transform, "Text", "1,250", 42, Gold, TextAnchor.MiddleRight);
        // The 90 on the left keeps the number clear of the coin at that end of the pill.
        goldText.RectTransform.Stretch(90, 6, 24, 6);

        // The result panel.
        var panel = Ui.Panel(root, "Panel", Cream, radius: 40);
        panel.RectTransform.Place(new(0.5f), new(0, -40), new(640, 1020));
        var ribbon = Ui.Image(panel.Transform, "Ribbon", Red, UiSprites.Button(30));
        ribbon.RectTransform.Place(new(0.5f, 1), new(0, 56), new(560, 130));
        // With the pivot on its top edge, the ribbon rises 56 above the panel and, being 130 high,
        // reaches 74 down into it.
        ribbon.RectTransform.Pivot = new(0.5f, 1);
        ribbon.ShadowColor = new Color(0, 0, 0, 0.3f);
        var title = Ui.Label(ribbon.Transform, "Text", "VICTORY!", 70);
        title.RectTransform.Stretch(20, 16, 20, 8);

        // The row starts 150 below the panel's top, leaving 76 free under the ribbon.
        var stars = Ui.Node(panel.Transform, "Stars").Place(new(0.5f, 1), new(0, -150), new(420, 110));
        stars.Pivot = new(0.5f, 1);
        // One white sprite serves all three stars, as each image tints it with its own colour.
        var starSprite = new Canvas2D(128, 128).Star(64, 68, 62, 27, Color.White).ToSprite("star");
        for (int i = 0; i < 3; i++)
        {
            // The first two stars are gold and the third is faint, showing two out of three. The
            // middle one is larger and 8 up, while its neighbours sit 130 to either side and 6
            // down.
            var s = Ui.Image(stars.Transform, $"Star{i}", i < 2 ? Gold : Ink.WithAlpha(0.2f), starSprite);
            float big = i == 1 ? 110 : 88;
            s.RectTransform.Place(new(0.5f, 0.5f), new((i - 1) * 130, i == 1 ? 8 : -6), new(big, big));
        }

        // Progress ring at 60 %: a faint track under a gold radial fill.
        var gaugeRoot = Ui.Node(panel.Transform, "Gauge").Place(new(0.5f, 0.5f), new(0, 90), new(300, 300));
        Ui.Image(gaugeRoot.Transform, "Track", Ink.WithAlpha(0.12f), UiSprites.Ring(256, 0.14f)).RectTransform.Stretch();
        // The fill must use the same ring arguments as the track, or the two would not line up.
        // Being created later, it covers the track.
        var gauge = Ui.Image(gaugeRoot.Transform, "Fill", Gold, UiSprites.Ring(256, 0.14f));
        gauge.RectTransform.Stretch();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        // Origin 2 starts the sweep at the top; 0.6 of a turn covers 216 degrees.
        gauge.FillOrigin = 2;
        gauge.FillAmount = 0.6f;
        // The text is a fixed string, not derived from FillAmount, so change both together.
        var percent = Ui.Label(gaugeRoot.Transform, "Percent", "60%", 76, Ink, outline: false);
        percent.RectTransform.Stretch(50, 90, 50, 70);
        var caption = Ui.Label(gaugeRoot.Transform, "Caption", "Archer", 34, Ink.WithAlpha(0.7f), outline: false);
        caption.RectTransform.Stretch(60, 60, 60, 170);

        // Measured from the panel's centre, the ring spans -60 to 240 and this row -175 to -85,
        // which leaves a gap of 25. Moving either one eats into that gap.
        var rewardRow = Ui.Node(panel.Transform, "RewardRow").Place(new(0.5f, 0.5f), new(0, -130), new(360, 90));
        CoinIcon(rewardRow.Transform, 80).RectTransform.Place(new(0, 0.5f), new(20, 0), new(80, 80));
        var reward = Ui.Label(rewardRow.Transform, "Text", "+120", 66, Gold, TextAnchor.MiddleLeft);
        reward.OutlineColor = new Color(0.45f, 0.25f, 0.05f, 1f);
        // The coin takes up the row's left end, so the text starts at 120. The zero insets make
        // the label as high as the row, so its rectangle stands for the row in overlap checks.
        reward.RectTransform.Stretch(120, 0, 0, 0);

        var claim = Ui.Button(panel.Transform, "Claim", "CLAIM x3", Green, new Vector2(470, 128), 54);
        claim.GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 190), new(470, 128));
        var cont = Ui.Button(panel.Transform, "Continue", "CONTINUE", Blue, new Vector2(380, 104), 42);
        cont.GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 56), new(380, 104));

        // A looping tune and a click on press, so a window run exercises the sound path too.
        var music = canvas.Owner.AddComponent<AudioSource>();
        // The tracks should last equally long so that the loop stays in step: eight slots of 0.5,
        // two bass notes of 2 and eight hat beats of 0.5 each make 4.
        music.Clip = new Melody(112)
            .Track("C5 E5 G5 E5 | F5 A5 G5 - ", Instrument.Lead, 0.5f)
            .Track("C3:2 F3:2", Instrument.Bass)
            .Track("x x x x x x x x", Instrument.Hat, 0.5f)
            .ToClip("bgm");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        // Made once and captured by the listener, so a press does not synthesize the sound again.
        // PlayOneShot plays it over the tune without replacing the clip.
        var click = SoundBank.Click();
        claim.OnClick.AddListener(() => music.PlayOneShot(click));

        return new Widgets(canvas, panel, ribbon, title, gauge, percent, reward, claim, cont, top, music);
    }

    private static Image CoinIcon(Transform parent, int size)
    {
        // Later shapes cover earlier ones. The dark disc is slightly larger and 4 pixels off the
        // gold one, so it shows as a crescent-shaped rim.
        var sprite = new Canvas2D(128, 128)
            .Circle(64, 66, 60, Color.FromHex("#C98A12"))
            .Circle(64, 62, 58, Color.FromHex("#FFD84A"), Color.FromHex("#F2A81D"))
            .Ring(64, 62, 42, 6, Color.FromHex("#FFF1A8").WithAlpha(0.8f))
            .Star(64, 63, 26, 11, Color.FromHex("#FFF6CF"))
            .ToSprite("coin");
        var img = Ui.Image(parent, "Coin", Color.White, sprite);
        // Only the size is set here; callers place the icon themselves.
        img.RectTransform.SizeDelta = new(size, size);
        return img;
    }

    /// <summary>Holds the pointer down over a button (for a screenshot of its pressed look).</summary>
    public sealed class HoldPointer : Behaviour
    {
        /// <summary>
        /// While this is null, Update does nothing and the input source stays untouched.
        /// </summary>
        public RectTransform? Target;
        private ScriptedInput? _input;

        protected override void Update()
        {
            if (Target == null) return;
            if (_input == null)
            {
                // Created on the first update that has a target, then kept, so that later frames
                // move the same pointer.
                _input = new ScriptedInput();
                Input.Source = _input;
            }
            // Read again each frame, so the pointer follows the target if the layout moves it.
            _input.Position = Target.GetScreenRect().Center;
            // For the first 0.3 seconds the pointer only hovers. Unscaled time keeps this delay
            // independent of the game's time scale.
            if (Runtime.Current.UnscaledTimeD > 0.3) _input.Press();
        }
    }
}
