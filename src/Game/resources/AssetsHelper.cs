using Engine.Platform;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Typed loads from the resource store, uncached. Sprites, clips and materials are asked for by
/// their engine type: <c>LoadSprite&lt;Sprite&gt;(path)</c>.
/// </summary>
public static class AssetsHelper
{
    /// <summary>The template at <paramref name="path"/>, or a new copy of it in the current scene.</summary>
    public static SceneObject? LoadPrefab(string path, bool isInstan)
    {
        var asset = AssetStore.Load(path);
        if (asset == null)
        {
            Log.Warning("missing template " + path);
            return null;
        }
        if (asset is not SceneObject template)
            throw new InvalidCastException($"{path} is a {asset.GetType().Name}, not a template");
        return isInstan ? SceneObject.Instantiate(template) : template;
    }

    /// <summary>The sprite at <paramref name="path"/>; nothing when absent or when the asset there is no sprite.</summary>
    public static T? LoadSprite<T>(string path) where T : class => AssetStore.Load<T>(path);

    /// <summary>The sound clip at <paramref name="path"/>; nothing when absent; another kind of asset is an error.</summary>
    public static T? LoadAudio<T>(string path) where T : class => LoadExactly<T>(path);

    /// <summary>The material at <paramref name="path"/>; nothing when absent; another kind of asset is an error.</summary>
    public static T? LoadMaterial<T>(string path) where T : class => LoadExactly<T>(path);

    private static T? LoadExactly<T>(string path) where T : class => AssetStore.Load(path) switch
    {
        null => null,
        T t => t,
        var other => throw new InvalidCastException($"{path} is a {other.GetType().Name}, not a {typeof(T).Name}"),
    };
}
