using Engine.Platform;
using Engine.Resources;

namespace DiceSiege;

/// <summary>
/// The asset cache: assets loaded often (effects, sounds, launcher templates) are read from the
/// store once. It holds references only; the store owns the assets.
/// </summary>
public class AssetsManager : ManagerBase
{
    public Dictionary<string, object?>? m_assets;

    public override void Init()
    {
        m_assets = new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>The asset at <paramref name="path"/>, from the cache when it has the path. A miss is
    /// logged; with <paramref name="poolflag"/> the result (a miss too) is kept for later calls.</summary>
    public object? GetAsset(string path, bool poolflag)
    {
        if (m_assets != null && m_assets.TryGetValue(path, out var cached)) return cached;
        var asset = AssetStore.Load(path);
        if (asset == null) Log.Info(path);
        if (poolflag) (m_assets ??= new Dictionary<string, object?>(StringComparer.Ordinal))[path] = asset;
        return asset;
    }

    /// <summary>As <see cref="GetAsset(string, bool)"/>, typed; an asset of another kind is an error.</summary>
    public T? GetAsset<T>(string path, bool poolflag) where T : class => GetAsset(path, poolflag) switch
    {
        null => null,
        T t => t,
        var other => throw new InvalidCastException($"{path} is a {other.GetType().Name}, not a {typeof(T).Name}"),
    };

    public override void Depose()
    {
        m_assets?.Clear();
        m_assets = null;
    }
}
