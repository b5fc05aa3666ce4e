using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using Engine.Resources;

namespace DiceSiege;

/// <summary>
/// The loaded tables, by kind and row id, and the reader that turns a table's JSON into rows.
/// The tables are absent until the loader has read all of them.
/// </summary>
public static class ConfigMng
{
    // The tables of this run: a new runtime starts without them.
    private static readonly Engine.PerRun<Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>> s_configs = new(static () => null);

    public static Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>? m_configs
    {
        get => s_configs.Peek;
        set => s_configs.Set(value);
    }

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static ConfigMng()
    {
        GameState.OnReset(s_configs.Forget);
    }

    /// <summary>Installs a complete table set.</summary>
    public static void Init(Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>> configMap) => m_configs = configMap;

    public static T? GetConfig<T>(ConfigTypeEnum type, int id) where T : ConfigDataBase
    {
        var row = GetConfig((int)type, id);
        return row == null ? null : (T)row;
    }

    public static ConfigDataBase? GetConfig(int enumType, int id)
    {
        if (m_configs == null || !m_configs.TryGetValue((ConfigTypeEnum)enumType, out var table)) return null;
        return table.TryGetValue(id, out var row) ? row : null;
    }

    public static Dictionary<int, ConfigDataBase>? GetAllConfigs(ConfigTypeEnum type) =>
        m_configs != null && m_configs.TryGetValue(type, out var table) ? table : null;

    /// <summary>A typed copy of a table; a row of another class is logged and ends the copy there.</summary>
    public static Dictionary<int, T>? GetAllConfigsWithType<T>(ConfigTypeEnum type) where T : ConfigDataBase
    {
        var table = GetAllConfigs(type);
        if (table == null) return null;
        var copy = new Dictionary<int, T>(table.Count);
        try
        {
            foreach (var (id, row) in table) copy[id] = (T)row;
        }
        catch (InvalidCastException e)
        {
            Log.Error(e.Message);
        }
        return copy;
    }

    public static void Register(ConfigTypeEnum type, int id, ConfigDataBase config)
    {
        m_configs ??= new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>();
        if (!m_configs.TryGetValue(type, out var table)) m_configs[type] = table = new Dictionary<int, ConfigDataBase>();
        if (!table.TryAdd(id, config)) throw new ArgumentException($"{type} already has a row with id {id}");
    }

    /// <summary>Reads a table (a text or a text asset) into rows of <paramref name="configType"/> by id.</summary>
    public static Dictionary<int, ConfigDataBase> Parse(object? obj, Type configType)
    {
        if (obj == null || obj is string { Length: 0 })
            throw new ConfigLoadException(string.Format("加载[{0}]出错,传入的参数为Null!", configType.Name));
        var text = obj switch
        {
            string s => s,
            TextAsset t => t.Text,
            _ => throw new InvalidCastException($"a table is a text or a text asset, not {obj.GetType().Name}"),
        };
        if (!typeof(ConfigDataBase).IsAssignableFrom(configType) || configType.IsAbstract)
            throw new InvalidCastException($"{configType.Name} is not a row class");

        using var doc = ReadDocument(text);
        var root = doc.RootElement;
        List<JsonElement> entries = root.ValueKind switch
        {
            JsonValueKind.Array => root.EnumerateArray().ToList(),
            // An object of rows reads the same way, member names ignored.
            JsonValueKind.Object => root.EnumerateObject().Select(p => p.Value).ToList(),
            _ => throw new InvalidDataException($"the top level is a {root.ValueKind}, not a list of rows"),
        };
        var rows = new Dictionary<int, ConfigDataBase>(entries.Count);
        foreach (var entry in entries)
        {
            if (entry.ValueKind == JsonValueKind.Null) continue;
            if (entry.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"a row is a {entry.ValueKind}, not an object");
            var row = (ConfigDataBase)Activator.CreateInstance(configType)!;
            var db = new Dictionary<string, object?>();
            foreach (var member in entry.EnumerateObject())
                db[NameOf(member)] = AnalysisJsonData(member.Value);
            row.InitData(db);
            var id = row.Id;
            if (!rows.TryAdd(id, row)) throw new InvalidDataException($"two rows have the id {id}");
        }
        return rows;
    }

    /// <summary>A JSON value as a record value (see the conversion rules of the table format).</summary>
    public static object? AnalysisJsonData(JsonElement? data)
    {
        if (data is not { } e) return null;
        switch (e.ValueKind)
        {
            case JsonValueKind.Array:
                var dimension = GetArrayDimension(e, out var kind, 0);
                return kind switch
                {
                    ConfigValueKind.String => AnalysisArray<string>(e, dimension, kind),
                    ConfigValueKind.Int => AnalysisArray<int>(e, dimension, kind),
                    ConfigValueKind.Float => AnalysisArray<float>(e, dimension, kind),
                    ConfigValueKind.Bool => AnalysisArray<bool>(e, dimension, kind),
                    _ => null,
                };
            case JsonValueKind.String:
                return StringOf(e);
            case JsonValueKind.Number:
                return KindOf(e) switch
                {
                    ConfigValueKind.Int => e.GetInt32(),
                    ConfigValueKind.Float => float.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture),
                    _ => null, // an integer too large for 32 bits
                };
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    /// <summary>Builds the typed array of depth <paramref name="arrayDimension"/> (1 to 4) whose innermost
    /// elements are read from their text with the parser of <paramref name="type"/>.</summary>
    public static object? AnalysisArray<T>(JsonElement data, int arrayDimension, ConfigValueKind type)
    {
        if (arrayDimension < 1 || arrayDimension > 4) return null;
        if (data.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"expected a list {arrayDimension} deep, found a {data.ValueKind}");
        int length = data.GetArrayLength();
        if (arrayDimension == 1)
        {
            var flat = new T[length];
            int i = 0;
            foreach (var element in data.EnumerateArray()) flat[i++] = ParseElement<T>(element, type);
            return flat;
        }
        var inner = typeof(T);
        for (int d = 1; d < arrayDimension; d++) inner = inner.MakeArrayType();
        var nested = Array.CreateInstance(inner, length);
        int j = 0;
        foreach (var element in data.EnumerateArray()) nested.SetValue(AnalysisArray<T>(element, arrayDimension - 1, type), j++);
        return nested;
    }

    /// <summary>The depth of an array and, in <paramref name="type"/>, the kind of its first innermost
    /// element, found by following element 0 down. An empty list or a null there leaves nothing to
    /// take the kind from and fails.</summary>
    public static int GetArrayDimension(JsonElement data, out ConfigValueKind type, int deep)
    {
        while (data.ValueKind == JsonValueKind.Array)
        {
            if (data.GetArrayLength() == 0) throw new InvalidDataException("an empty list: its element kind cannot be told");
            data = data[0];
            deep++;
        }
        if (data.ValueKind == JsonValueKind.Null) throw new InvalidDataException("a list begins with null: its element kind cannot be told");
        type = KindOf(data);
        return deep;
    }

    public static ConfigValueKind KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => ConfigValueKind.String,
        JsonValueKind.Number => NumberKind(e),
        JsonValueKind.True or JsonValueKind.False => ConfigValueKind.Bool,
        JsonValueKind.Object => ConfigValueKind.Object,
        JsonValueKind.Array => ConfigValueKind.Array,
        JsonValueKind.Null => ConfigValueKind.Null,
        _ => ConfigValueKind.None,
    };

    // The form of the number decides, not its value: 2 is an int, 2.0 and 2e0 are floats.
    private static ConfigValueKind NumberKind(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0) return ConfigValueKind.Float;
        return e.TryGetInt32(out _) ? ConfigValueKind.Int : ConfigValueKind.Long;
    }

    private static T ParseElement<T>(JsonElement element, ConfigValueKind type)
    {
        var text = TextOf(element);
        object? value = type switch
        {
            ConfigValueKind.String => text,
            ConfigValueKind.Int => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
            ConfigValueKind.Float => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
            ConfigValueKind.Bool => bool.Parse(text),
            _ => null,
        };
        return value is T t ? t : default!;
    }

    // Text that is not whole Unicode (half of a surrogate pair, written raw or as an escape) is a
    // damaged table like bad JSON, not a fault of the reader.
    private static JsonDocument ReadDocument(string text)
    {
        try { return JsonDocument.Parse(text, ReadOptions); }
        catch (ArgumentException e) { throw new InvalidDataException("the table text is not valid Unicode", e); }
    }

    private static string StringOf(JsonElement e)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException x) { throw new InvalidDataException($"the text {e.GetRawText()} is not valid Unicode", x); }
    }

    private static string NameOf(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException x) { throw new InvalidDataException("a member name is not valid Unicode", x); }
    }

    // An element's text as the reader sees it: a string's content, a number as written, True/False.
    private static string TextOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => StringOf(e),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };
}
