using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// The run's preference store, in the data folder. It follows <see cref="DataFolder.Path"/>
/// unless pointed at a folder of its own; <see cref="Reload"/> reads the file again, as a new
/// process would. Each run opens its own (see <see cref="RunServices"/>): what one run holds in
/// memory is never another's.
/// </summary>
public static class Prefs
{
    public static PreferenceStore Store => RunServices.Current.Prefs.Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Makes sure every change is on disk; true when it is.</summary>
    public static bool Save() => Store.Save();

    /// <summary>Uses the store of <paramref name="folder"/> from now on, whatever the data folder says.</summary>
    public static void UseFolder(string folder) => RunServices.Current.Prefs.UseFolder(folder);

    /// <summary>Forgets what is in memory and reads the file again.</summary>
    public static void Reload() => RunServices.Current.Prefs.Reload();

    /// <summary>Back to following the data folder, nothing loaded.</summary>
    public static void Reset() => RunServices.Current.Prefs.Reset();
}

/// <summary>One run's open preference store and whether it was pinned to a folder.</summary>
internal sealed class PrefsHolder
{
    private readonly object _gate = new();
    private PreferenceStore? _store;
    private bool _pinned;

    internal PreferenceStore Store
    {
        get
        {
            lock (_gate)
            {
                if (_store == null || (!_pinned && !SameFolder(_store.Folder, DataFolder.Path)))
                    _store = PreferenceStore.Open(DataFolder.Path);
                return _store;
            }
        }
    }

    internal void UseFolder(string folder)
    {
        lock (_gate)
        {
            _store = PreferenceStore.Open(folder);
            _pinned = true;
        }
    }

    internal void Reload()
    {
        lock (_gate)
        {
            var folder = _pinned && _store != null ? _store.Folder : DataFolder.Path;
            _store = PreferenceStore.Open(folder);
        }
    }

    internal void Reset()
    {
        lock (_gate)
        {
            _store = null;
            _pinned = false;
        }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
