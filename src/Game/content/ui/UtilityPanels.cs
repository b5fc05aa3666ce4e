using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>The UI templates the UI root makes its utility panels from: the loading indicator and
/// the no-network warning, each with its component on the template's root.</summary>
public static class UtilityPanels
{
    public const string LoadingUIPath = "UtilityUI/LoadingUI";
    public const string NoNetWarningUIPath = "UtilityUI/NoNetWarningUI";

    /// <summary>Above the screens and the HUD, so the warning is never hidden behind them.</summary>
    public const int WarningSortingOrder = 50;

    public static void Register()
    {
        AssetStore.RegisterFactory(LoadingUIPath, BuildLoadingUI);
        AssetStore.RegisterFactory(NoNetWarningUIPath, BuildNoNetWarningUI);
    }

    /// <summary>A see-through dimmer over the whole screen (it holds the pointer while loading) with the
    /// spinning indicator in the middle.</summary>
    public static SceneObject BuildLoadingUI()
    {
        var root = SceneObject.CreateTemplate("LoadingUI");
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.05f, 0.15f, 0.55f);
        var ui = root.AddComponent<LoadingUI>();
        ui.loadImages = GameSprites.LoadingFrameSprites();
        var indicator = Ui.Image(root.Transform, "Indicator", Color.White, ui.loadImages.FirstOrDefault());
        indicator.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(170, 170));
        indicator.RaycastTarget = false;
        ui.loadingImage = indicator;
        return root;
    }

    /// <summary>A card near the top of the screen that says the network is missing. It covers only
    /// itself, so the screen below stays usable (a press can be tried again), and OK puts it away.</summary>
    public static SceneObject BuildNoNetWarningUI()
    {
        var root = SceneObject.CreateTemplate("NoNetWarningUI");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = WarningSortingOrder;
        root.AddComponent<NoNetWarningUI>();

        var card = Ui.Panel(root.Transform, NoNetWarningUI.CardName, Color.White);
        card.Sprite = GameSprites.Load(GameSprites.Panel) ?? card.Sprite;
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(640, 400));

        var title = Ui.Label(card.Transform, "Title", "No network", 52, Palette.Red);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(560, 76));
        var body = Ui.Label(card.Transform, "Message", "Check your connection\nand try again.", 34, Palette.Ink, outline: false);
        body.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 18), new Vector2(560, 100));

        var ok = Ui.Button(card.Transform, NoNetWarningUI.OkButtonName, "OK", Palette.Blue, new Vector2(240, 96), 44);
        if (GameSprites.Load(GameSprites.Button) is { } face) ok.GetComponent<Image>()!.Sprite = face;
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(240, 96));
        return root;
    }
}
