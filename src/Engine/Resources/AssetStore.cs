using System.Collections.Concurrent;
using Engine.Platform;

namespace Engine.Resources;

/// <summary>A text asset (tables, settings records).</summary>
public sealed class TextAsset(string text)
{
    public string Text { get; } = text;
    public override string ToString() => Text;
}

/// <summary>
/// The resource store: assets by relative path without extension. Built-in content registers
/// objects or factories (a factory runs once, on first load); anything else is looked up as a
/// file under <see cref="ContentRoot"/> (".json" or ".txt" text). Each run registers and loads
/// into its own table (see <see cref="RunServices"/>): a template built in one run holds that run's
/// objects and is never handed to another.
/// </summary>
public static class AssetStore
{
    private static ConcurrentDictionary<string, object> Loaded => RunServices.Current.Assets.Loaded;
    private static ConcurrentDictionary<string, Func<object?>> Factories => RunServices.Current.Assets.Factories;

    /// <summary>Folder of content files shipped with the program (the same for every run).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register(string path, object asset) => Loaded[Normalize(path)] = asset;

    public static void RegisterFactory(string path, Func<object?> factory)
    {
        var key = Normalize(path);
        Loaded.TryRemove(key, out _);
        Factories[key] = factory;
    }

    public static bool Contains(string path)
    {
        var key = Normalize(path);
        return Loaded.ContainsKey(key) || Factories.ContainsKey(key) || FileFor(key) != null;
    }

    /// <summary>The asset at <paramref name="path"/> as a T, or null when there is none (or it is another type).</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        var table = RunServices.Current.Assets;
        if (table.Loaded.TryGetValue(key, out var hit)) return hit;
        object? made = null;
        if (table.Factories.TryGetValue(key, out var f))
        {
            try { made = f(); }
            catch (Exception e) { Log.Error($"asset factory failed for {key}: {e}"); return null; }
        }
        else if (FileFor(key) is { } file)
        {
            try { made = new TextAsset(File.ReadAllText(file)); }
            catch (IOException e) { Log.Error($"asset file unreadable {file}: {e.Message}"); return null; }
        }
        if (made != null) table.Loaded[key] = made;
        return made;
    }

    /// <summary>Drops loaded instances (factories stay); tests use it between cases.</summary>
    public static void Unload(string? path = null)
    {
        if (path == null) Loaded.Clear();
        else Loaded.TryRemove(Normalize(path), out _);
    }

    public static void Reset() => RunServices.Current.Assets.Reset();

    private static string? FileFor(string key)
    {
        // A relative path only, never one that climbs out of the content folder.
        if (key.Contains("..") || Path.IsPathRooted(key)) return null;
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var p = Path.Combine(ContentRoot, key + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>One run's registered factories and loaded assets.</summary>
internal sealed class AssetTable
{
    internal readonly ConcurrentDictionary<string, object> Loaded = new(StringComparer.Ordinal);
    internal readonly ConcurrentDictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);

    internal void Reset()
    {
        Loaded.Clear();
        Factories.Clear();
    }
}
