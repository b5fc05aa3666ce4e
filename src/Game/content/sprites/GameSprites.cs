using Engine.Resources;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// The drawn sprites in the resource store, by path. Each is described on first load and painted
/// when first drawn (in a window, on worker threads at once: see <see cref="Sprite.PaintAhead"/>);
/// the soldier icons sit at the paths the Soldiers table names.
/// </summary>
public static class GameSprites
{
    public const string Folder = "Bundles/Image/";
    public const string IconSwordsman = Folder + "icon_swordsman";
    public const string IconArcher = Folder + "icon_archer";
    public const string IconCavalry = Folder + "icon_cavalry";
    public const string IconCastle = Folder + "icon_castle";
    public const string Button = Folder + "ui_button";
    public const string Panel = Folder + "ui_panel";
    public const string BarFrame = Folder + "ui_bar_frame";
    public const string BarFill = Folder + "ui_bar_fill";
    public const string Coin = Folder + "ui_coin";
    public const string SplashBackground = Folder + "splash_bg";
    public const string SplashArt = Folder + "splash_art";
    public const string Sun = Folder + "sun";
    public const string Cloud = Folder + "cloud";
    public const string LoadingBackground = Folder + "loading_bg";
    /// <summary>Frame i of the loading indicator is at this path followed by i.</summary>
    public const string LoadingFrame = Folder + "loading_";

    public static void Register()
    {
        AssetStore.RegisterFactory(IconSwordsman, SoldierIcons.Swordsman);
        AssetStore.RegisterFactory(IconArcher, SoldierIcons.Archer);
        AssetStore.RegisterFactory(IconCavalry, SoldierIcons.Cavalry);
        AssetStore.RegisterFactory(IconCastle, SoldierIcons.Castle);
        AssetStore.RegisterFactory(Button, UiShapes.Button);
        AssetStore.RegisterFactory(Panel, UiShapes.Panel);
        AssetStore.RegisterFactory(BarFrame, UiShapes.BarFrame);
        AssetStore.RegisterFactory(BarFill, UiShapes.BarFill);
        AssetStore.RegisterFactory(Coin, UiShapes.Coin);
        AssetStore.RegisterFactory(SplashBackground, () => UiShapes.Gradient("splash_bg", Palette.SkyTop, Palette.SkyBottom));
        AssetStore.RegisterFactory(LoadingBackground, () => UiShapes.Gradient("loading_bg", Palette.BlueDark, Palette.Navy));
        AssetStore.RegisterFactory(SplashArt, DiceSiege.SplashArt.Build);
        AssetStore.RegisterFactory(Sun, Sky.Sun);
        AssetStore.RegisterFactory(Cloud, Sky.Cloud);
        // The frames share one sheet: painting it once serves every frame path.
        var frames = new Lazy<Sprite[]>(LoadingFrames.Build);
        for (int i = 0; i < LoadingFrames.Count; i++)
        {
            int index = i;
            AssetStore.RegisterFactory(LoadingFrame + i, () => frames.Value[index]);
        }
    }

    public static Sprite? Load(string path) => AssetStore.Load<Sprite>(path);

    /// <summary>Every frame of the loading indicator, in order.</summary>
    public static Sprite[] LoadingFrameSprites()
    {
        var list = new List<Sprite>(LoadingFrames.Count);
        for (int i = 0; i < LoadingFrames.Count; i++)
            if (Load(LoadingFrame + i) is { } s) list.Add(s);
        return list.ToArray();
    }
}
