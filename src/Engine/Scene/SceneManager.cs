namespace Engine.Scene;

/// <summary>Scenes by name: a scene is a builder that fills the emptied world.</summary>
public static class SceneManager
{
    public static void Register(string name, Action build) => Runtime.Current.RegisterScene(name, build);

    /// <summary>Replaces every loaded scene at the end of the frame; objects kept across loads stay.</summary>
    public static void LoadScene(string name) => Runtime.Current.LoadScene(name);

    public static string? ActiveScene => Runtime.Current.ActiveScene;
}
