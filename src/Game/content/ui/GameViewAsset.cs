using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// The UI asset "UtilityUI/GameView": the battle HUD laid out on the 750 × 1664 portrait canvas,
/// with <see cref="GameView"/> on its root and every widget reference wired.
/// </summary>
public static class GameViewAsset
{
    public const string Path = "UtilityUI/GameView";

    /// <summary>Over the 3D scene, under the warnings and the loading screen.</summary>
    public const int SortingOrder = 10;

    /// <summary>The first-use notice's links (settings of the build).</summary>
    public const string PrivacyPolicyUrl = "https://dicesiege.example/privacy";
    public const string TermsOfServiceUrl = "https://dicesiege.example/terms";

    public static void Register() => AssetStore.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("GameView");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var view = root.AddComponent<GameView>();
        view.PrivacyPolicyUrl = PrivacyPolicyUrl;
        view.TermsOfServiceUrl = TermsOfServiceUrl;

        // Children draw in order: the battle marks lowest, the modal layers on top.
        var t = root.Transform;
        GameViewBattleLayout.Build(t, view);
        GameViewMainLayout.Build(t, view);
        FirstThrowHint.Build(t, view);
        GameViewResultLayout.Build(t, view);
        GameViewPanelsLayout.BuildSettings(t, view);
        GameViewPanelsLayout.BuildNotice(t, view);
        GameViewPanelsLayout.BuildWaiting(t, view);
        GameViewPauseLayout.Build(t);
        root.AddComponent<HudShapeLayout>();
        root.AddComponent<HudKeys>();
        return root;
    }
}
