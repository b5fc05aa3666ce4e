using System.Text.Json;
using Engine.Platform;
using Engine.Storage;

namespace DiceSiege;

/// <summary>Keeps the one player record of the process and stores it in the preference store.</summary>
public class User : MonoSingleton<User>
{
    /// <summary>Joins the save key and a number to name the keys that keep save texts that could not be read.</summary>
    public const string UnreadableSuffix = "_UNREADABLE_";

    private GameData _data = new();
    // The stored text the record was read from, kept aside if the record needs repairing.
    private string? _loadedText;

    public GameData Data => _data;

    public string _key => PreferenceKeys.SaveData;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        load();
    }

    /// <summary>Replaces the record with the stored one, or a new one when nothing is stored. A stored
    /// text that cannot be read is kept under a key of its own before a new record is used, so the
    /// next save cannot destroy it and start-up goes on.</summary>
    public void load()
    {
        var key = _key;
        var text = Prefs.GetString(key, new GameData().ToJson());
        try
        {
            _data = GameData.FromJson(text);
            _loadedText = text;
            if (ConfigManager.IsLoaded) RepairForTables();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            var (kept, isNew) = KeepUnreadable(key, text);
            // Start-up loads twice; the same bad text is reported as an error once.
            if (isNew) Log.Error($"存档无法读取({e.Message}),原内容已保存在 {kept},改用新存档");
            else Log.Warning($"存档仍无法读取,原内容已在 {kept},改用新存档");
            _data = new GameData();
            _loadedText = null;
        }
    }

    /// <summary>Once the tables are in: a record that reads but cannot be played (a stage row the
    /// table lacks, levels beyond the tables' top, negative gold) is brought to the nearest playable
    /// values and saved; the text it came from is kept under a key of its own, as an unreadable one is.</summary>
    public void RepairForTables()
    {
        var changes = PlayerRecordRepair.Repair(_data);
        if (changes.Count == 0) return;
        var (kept, _) = _loadedText != null ? KeepUnreadable(_key, _loadedText) : ("", false);
        Log.Warning($"player record repaired to what the tables allow ({string.Join(", ", changes)}); the stored text is kept under {kept}");
        _loadedText = _data.ToJson();
        save();
    }

    /// <summary>Stores the record and puts it on disk at once.</summary>
    public void save()
    {
        Prefs.SetString(_key, _data.ToJson());
        Prefs.Save();
    }

    /// <summary>The key now holding <paramref name="text"/>: an earlier copy of the same text, or a new
    /// numbered key that nothing else writes.</summary>
    private static (string key, bool isNew) KeepUnreadable(string key, string text)
    {
        for (int n = 1; ; n++)
        {
            var candidate = key + UnreadableSuffix + n;
            if (!Prefs.HasKey(candidate))
            {
                Prefs.SetString(candidate, text);
                Prefs.Save();
                return (candidate, true);
            }
            if (Prefs.GetString(candidate) == text) return (candidate, false);
        }
    }
}
