using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The persistent root of the user interface: holds the splash shown during start-up and makes
/// the utility panels (loading indicator, battle HUD, no-network warning) from their UI assets on
/// first use, then shows and hides the same instance.
/// </summary>
public class UIRoot : MonoSingleton<UIRoot>
{
    public Camera? UICamera;
    public SceneObject? Splash;

    /// <summary>The first direct child, in child order, that carries a T.</summary>
    public T? FindUI<T>() where T : class
    {
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A new instance of the UI template at <paramref name="name"/> under the root, or nothing
    /// when there is no such template.</summary>
    public T? LoadUI<T>(string name) where T : class
    {
        if (AssetStore.Load<SceneObject>(name) is not { } template) return null;
        var instance = SceneObject.Instantiate(template, Transform);
        var panel = instance.GetComponent<T>();
        // An instance that lacks the panel could never be found again, and every later call would
        // add another: take it away at once.
        if (panel == null) SceneObject.DestroyImmediate(instance);
        return panel;
    }

    /// <summary>The panel already under the root, else a new one from its template (then
    /// <paramref name="onCreated"/> runs on it): each panel is made at most once.</summary>
    public T? FindOrLoadUI<T>(string name, Action<T>? onCreated = null) where T : class
    {
        var panel = FindUI<T>();
        if (panel != null) return panel;
        panel = LoadUI<T>(name);
        if (panel != null) onCreated?.Invoke(panel);
        return panel;
    }

    public void ShowLoadingUI() => FindOrLoadUI<LoadingUI>("UtilityUI/LoadingUI")?.Show();

    public void HideLoadingUI() => FindUI<LoadingUI>()?.Hide();

    /// <summary>The battle HUD, made once and reused; its battle camera is set only when it is made.</summary>
    public void ShowGameViewUI(Camera? camera) =>
        FindOrLoadUI<GameView>(GameViewAsset.Path, view => view.MainCamera = camera)?.Show();

    public void ShowNoNetWarningUI() => FindOrLoadUI<NoNetWarningUI>("UtilityUI/NoNetWarningUI")?.Show();
}
