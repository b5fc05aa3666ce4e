/*
 * Builds the start scene's interface: a canvas root with the loading view, the start window and
 * the splash on top. Build calls the three public builders in drawing order and returns the
 * splash, so the caller can take it away later. Each view builder creates a full-size background,
 * adds the view component to it and hangs the parts beneath; the start window also hands its
 * window, button and level label to that component. The loading view and the splash are left
 * active, while the start window is hidden.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// The first scene's user interface under the UI root: a canvas with the views "LoadingView" and
/// "GameStartView" and, drawn over them, the splash that start-up hides.
/// </summary>
public static class LaunchLayout
{
    public const string SplashName = "Splash";

    /// <summary>
    /// Anchor at the middle of the parent in both directions, so offsets used with it count from
    /// there.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>Builds the views and the splash under <paramref name="rootObj"/> and gives back the splash.</summary>
    public static SceneObject Build(SceneObject rootObj)
    {
        rootObj.AddComponent<RectTransform>();
        rootObj.AddComponent<Canvas>();
        var root = rootObj.Transform;
        BuildLoadingView(root);
        BuildGameStartView(root);
        // Has to come last: siblings are drawn in order, and a view built after it would cover the
        // splash.
        return BuildSplash(root);
    }

    public static LoadingView BuildLoadingView(Transform root)
    {
        var bg = Ui.Image(root, AppConst.LoadingView, Color.White, GameSprites.Load(GameSprites.LoadingBackground));
        bg.RectTransform.Stretch();
        var view = bg.Owner.AddComponent<LoadingView>();

        var title = Ui.Label(bg.Transform, "Title", "DiceSiege", 100, Palette.Gold);
        title.OutlineWidth = 7;
        title.OutlineColor = Palette.Navy;
        title.RectTransform.Place(Centre, new Vector2(0, 500), new Vector2(700, 140));
        // Both sides are scaled by the same 0.8, so the art keeps the proportions it has at full
        // size on the splash.
        Decoration(bg.Transform, "Art", GameSprites.SplashArt, new Vector2(0, 150), new Vector2(SplashArt.Width, SplashArt.Height) * 0.8f);

        var spinner = Ui.Image(bg.Transform, "Indicator", Color.White);
        spinner.RectTransform.Place(Centre, new Vector2(0, -240), new Vector2(150, 150));
        spinner.RaycastTarget = false;
        var loading = spinner.Owner.AddComponent<LoadingUI>();
        // The frames and the image are assigned before ResetAni is called, as the component has
        // just been added and has neither yet.
        loading.loadImages = GameSprites.LoadingFrameSprites();
        loading.loadingImage = spinner;
        loading.ResetAni();

        var text = Ui.Label(bg.Transform, "LoadingText", "Loading...", 48);
        text.RectTransform.Place(Centre, new Vector2(0, -370), new Vector2(600, 70));
        var tip = Ui.Label(bg.Transform, "Tip", "Drag to aim, let go to throw the die!", 32, Palette.SkyBottom, outline: false);
        // Anchored to the bottom edge, so the tip keeps its 150-unit offset from there whatever
        // the height of the screen.
        tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(680, 60));
        return view;
    }

    public static GameStartView BuildGameStartView(Transform root)
    {
        var dim = Ui.Image(root, AppConst.GameStartView, new Color(0.02f, 0.05f, 0.15f, 0.6f));
        dim.RectTransform.Stretch();
        var view = dim.Owner.AddComponent<GameStartView>();

        var window = Ui.Image(dim.Transform, "Window", Color.White, GameSprites.Load(GameSprites.Panel));
        window.Type = ImageType.Sliced;
        window.RectTransform.Place(Centre, Vector2.Zero, new Vector2(600, 680));
        window.ShadowColor = new Color(0, 0, 0.05f, 0.45f);
        window.Transform.LocalScale = Vector3.Zero; // it scales in when the view is shown

        var title = Ui.Label(window.Transform, "Title", "DiceSiege", 80, Palette.Gold);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(540, 110));

        string[] icons = { GameSprites.IconSwordsman, GameSprites.IconArcher, GameSprites.IconCavalry };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Ui.Image(window.Transform, "Icon" + i, Color.White, GameSprites.Load(icons[i]));
            // The offsets are -150, 0 and 150, which leaves 30 units between the 120-unit icons. A
            // fourth icon would be centred at 300, right on the edge of the 600-unit window.
            icon.RectTransform.Place(Centre, new Vector2((i - 1) * 150, 70), new Vector2(120, 120));
            icon.RaycastTarget = false;
        }

        var level = Ui.Label(window.Transform, "LevelText", "Level1", 56, Palette.Ink, outline: false);
        level.RectTransform.Place(Centre, new Vector2(0, -70), new Vector2(500, 80));

        var play = Ui.Button(window.Transform, "PlayBtn", "PLAY", Palette.Green, new Vector2(360, 130), 60);
        // When the sprite does not load, the face made by Ui.Button is kept. The lookups here rely
        // on the button carrying an Image and a RectTransform on the same object.
        if (GameSprites.Load(GameSprites.Button) is { } face) play.GetComponent<Image>()!.Sprite = face;
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(360, 130));

        view.window = window.Transform;
        view.playBtn = play;
        view.levelText = level;
        dim.Owner.SetActive(false); // nothing shows it at start-up
        return view;
    }

    public static SceneObject BuildSplash(Transform root)
    {
        var bg = Ui.Image(root, SplashName, Color.White, GameSprites.Load(GameSprites.SplashBackground));
        bg.RectTransform.Stretch();

        Decoration(bg.Transform, "Sun", GameSprites.Sun, new Vector2(250, 660), new Vector2(200, 200));
        Decoration(bg.Transform, "Cloud", GameSprites.Cloud, new Vector2(-220, 700), new Vector2(260, 130));
        Decoration(bg.Transform, "Cloud2", GameSprites.Cloud, new Vector2(230, 360), new Vector2(180, 90));

        var title = Ui.Label(bg.Transform, "Title", "DiceSiege", 124, Palette.Gold);
        title.OutlineWidth = 9;
        title.OutlineColor = Palette.Navy;
        title.RectTransform.Place(Centre, new Vector2(0, 500), new Vector2(720, 170));

        Decoration(bg.Transform, "Art", GameSprites.SplashArt, new Vector2(0, 60), new Vector2(SplashArt.Width, SplashArt.Height));

        var tag = Ui.Label(bg.Transform, "Tagline", "Roll the die. Raise an army.\nTake the castle!", 38, Palette.Navy, outline: false);
        tag.RectTransform.Place(Centre, new Vector2(0, -340), new Vector2(680, 110));

        string[] icons = { GameSprites.IconSwordsman, GameSprites.IconArcher, GameSprites.IconCavalry };
        string[] names = { "Swordsman", "Archer", "Cavalry" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Gives -200, 0 and 200, shared by an icon and its caption; the icon ends at -605 and
            // the caption starts at -615. The names are read by the icon's index, so both arrays
            // must stay in step.
            float x = (i - 1) * 200;
            Decoration(bg.Transform, "Icon" + i, icons[i], new Vector2(x, -540), new Vector2(130, 130));
            var name = Ui.Label(bg.Transform, "IconName" + i, names[i], 30, Color.White);
            name.RectTransform.Place(Centre, new Vector2(x, -640), new Vector2(200, 50));
        }
        return bg.Owner;
    }

    /// <summary>
    /// Places the picture from the parent's centre and turns off pointer hits, so it does not take
    /// a touch meant for something under it.
    /// </summary>
    private static Image Decoration(Transform parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var img = Ui.Image(parent, name, Color.White, GameSprites.Load(sprite));
        img.RectTransform.Place(Centre, at, size);
        img.RaycastTarget = false;
        return img;
    }
}
