using System.Collections;
using System.Text;
using Engine.Platform;
using Engine.Resources;

namespace DiceSiege;

/// <summary>
/// Loads the three tables at start-up, one per frame, and installs them all at once. A table
/// file in the data folder's "ConfigJson" folder takes precedence over the built-in one.
/// </summary>
public class ConfigManager : ManagerBase
{
    public string Config_Path;

    // The run's last load failure; the events below are the host's and belong to the process.
    private sealed class Failure
    {
        public string? Error, Line, Brief;
    }

    private static readonly Engine.PerRun<Failure> s_failure = new(static () => new Failure());

    static ConfigManager()
    {
        GameState.OnReset(s_failure.Forget);
    }

    public ConfigManager()
    {
        Config_Path = "ConfigJson/{0}.json";
    }

    /// <summary>Why the last load failed, or null. The tables are absent after a failure, so the
    /// host reports this text (and a headless run ends) instead of waiting for them.</summary>
    public static string? LoadError { get => s_failure.Value!.Error; private set => s_failure.Value!.Error = value; }

    /// <summary>The last failure in one plain English line naming the file (and the row and column
    /// where a check found it), or null.</summary>
    public static string? LoadErrorLine { get => s_failure.Value!.Line; private set => s_failure.Value!.Line = value; }

    /// <summary>The last failure's text without its trace, for the console and the window, or null.</summary>
    public static string? LoadErrorBrief { get => s_failure.Value!.Brief; private set => s_failure.Value!.Brief = value; }

    /// <summary>Raised with the error text when a load fails. It outlives game resets, so a host
    /// may subscribe once.</summary>
    public static event Action<string>? LoadFailed;

    /// <summary>Raised when all tables are installed.</summary>
    public static event Action? LoadFinished;

    public static bool IsLoaded => ConfigMng.m_configs != null;

    public override void Init() => OnInit();

    protected virtual void OnInit()
    {
        Globals.Instance.CoroutineHelper.StartCoroutine(_LoadConfig());
    }

    /// <summary>The device file of a table, announced in the log.</summary>
    public string GetConfig(string name, string path)
    {
        Log.Info("加载下载目录的" + name);
        return File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>The built-in table, not cached (it is read once).</summary>
    public TextAsset? GetConfig(string name)
    {
        var path = AppConst.ConfigPath + name;
        var assets = Globals.Instance.assetsManager;
        var asset = assets != null ? assets.GetAsset(path, false) : AssetStore.Load(path);
        return asset as TextAsset;
    }

    public override void Depose() { }

    private IEnumerator _LoadConfig()
    {
        Log.Info("开始加载配置文件");
        LoadError = LoadErrorLine = LoadErrorBrief = null;
        var names = Enum.GetNames<ConfigTypeEnum>();
        var map = new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>(names.Length);
        var files = new Dictionary<ConfigTypeEnum, string>(names.Length);
        foreach (var name in names)
        {
            yield return null;
            var file = AppConst.ConfigPath + name;
            try
            {
                object? source;
                var devicePath = DeviceFile(name);
                if (devicePath != null)
                {
                    file = devicePath;
                    source = GetConfig(name, devicePath);
                }
                else source = GetConfig(name);
                var kind = Enum.Parse<ConfigTypeEnum>(name);
                files[kind] = file;
                var rowClass = typeof(ConfigDataBase).Assembly.GetType(typeof(ConfigDataBase).Namespace + "." + name + "Config", throwOnError: true)!;
                map.Add(kind, ConfigMng.Parse(source, rowClass));
            }
            catch (Exception e)
            {
                Fail(name, $"{file}: the file cannot be read as a table: {e.Message}", e);
                yield break;
            }
        }
        // A table that reads but cannot be played fails here, once, not in every frame of the battle.
        try
        {
            TableCheck.Check(map, kind => files[kind]);
        }
        catch (TableCheckException e)
        {
            Fail(e.Table.ToString(), e.Line, e);
            yield break;
        }
        Log.Info("配置文件加载完毕");
        ConfigMng.m_configs = map;
        // The player record was read before the tables; now it can be held to them.
        User.Instance.RepairForTables();
        LoadFinished?.Invoke();
    }

    // Stops the load with the table's error: the whole text with its trace goes to the error log,
    // the console gets it without the trace, and the host hears of it.
    private static void Fail(string name, string line, Exception e)
    {
        var message = string.Format("加载[{0}]出错,请检查对应的配置文件 {1}", name, e);
        LoadError = message;
        LoadErrorLine = line;
        // A check's own English line is not repeated after the game's text; a reader's cause is.
        var cause = e is TableCheckException { InnerException: null } ? "" : e.Message;
        LoadErrorBrief = string.Format("加载[{0}]出错,请检查对应的配置文件 {1}", name, cause).TrimEnd();
        Log.Error(message, LoadErrorBrief);
        LoadFailed?.Invoke(message);
    }

    /// <summary>"ConfigJson/" + name inside the data folder (the downloads of the game), never the
    /// working directory, so nothing else on the machine can replace a table.</summary>
    private static string? DeviceFile(string name)
    {
        var relative = string.Format(AppConst.ConfigPath + "{0}", name);
        var path = Path.Combine(DataFolder.Path, relative);
        if (File.Exists(path)) return path;
        // A file saved with its usual extension is taken as well.
        return File.Exists(path + ".json") ? path + ".json" : null;
    }
}
