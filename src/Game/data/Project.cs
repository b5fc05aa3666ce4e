using System.Text.Json;
using Engine.Platform;
using Engine.Resources;

namespace DiceSiege;

/// <summary>The ad SDK in use.</summary>
public enum ADSdkDef
{
    None = 0,
    Mediation = 1,
}

/// <summary>Identifiers and ad-unit ids of the build.</summary>
public struct Setting
{
    public string GameName { get; set; }
    public string PackageName { get; set; }
    public string SocialAppId { get; set; }
    public string AttributionKey { get; set; }
    public string[] LiveAppLinks { get; set; }
    public string BannerAdUnit { get; set; }
    public string BigBannerAdUnit { get; set; }
    public string InterstitialAdUnit { get; set; }
    public string RewardedVideoAdUnit { get; set; }
    public string AdNetworkAppId { get; set; }
    public string AdNetworkGameId { get; set; }
    public string AnalyticsGameKey { get; set; }
    public string AnalyticsSecretKey { get; set; }

    // Keys are never printed: a log line or a crash dump must not carry them.
    public override readonly string ToString() => $"Setting({GameName})";
}

/// <summary>Keys of the mediated ad networks.</summary>
public struct MediatedNetworkKeys
{
    public string NetworkOneSdkKey { get; set; }
    public string NetworkTwoAppId { get; set; }
    public string NetworkThreeAppId { get; set; }
    public string NetworkThreeAppKey { get; set; }

    public override readonly string ToString() => "MediatedNetworkKeys(…)";
}

/// <summary>The settings as a whole, for saving or copying.</summary>
public struct ProjectSaveStruct
{
    public Setting Setting { get; set; }
    public MediatedNetworkKeys MediatedNetworkKeys { get; set; }
}

/// <summary>
/// The build's settings record, the resource "Project". Loaded on every access, as callers expect
/// the record as it stands in the resources.
/// </summary>
public sealed class Project
{
    public const string AssetName = "Project";

    public Setting Setting;
    public MediatedNetworkKeys MediatedNetworkKeys;

    /// <summary>
    /// Raised with the error's text whenever a reader finds the record missing or unreadable, so
    /// the host can stop the run and say why instead of leaving the game on its first screen.
    /// The handlers are the host's, for the process (subscribed before the runtime is made).
    /// </summary>
    public static event Action<string>? Unavailable;

    /// <summary>The record; a missing or unreadable one is an error for every reader.</summary>
    public static Project Instance
    {
        get
        {
            var asset = AssetStore.Load(AssetName);
            switch (asset)
            {
                case Project p:
                    return p;
                case TextAsset text:
                    try
                    {
                        // Read once a run: the record stands in the store in its place, so the
                        // save's key and the ad units do not parse the text on every use.
                        var parsed = Parse(text.Text);
                        AssetStore.Register(AssetName, parsed);
                        return parsed;
                    }
                    catch (JsonException e)
                    {
                        throw Fail($"the settings record \"Project\" cannot be read: {e.Message}", e);
                    }
                default:
                    throw Fail("the settings record \"Project\" is missing", null);
            }
        }
    }

    private static InvalidOperationException Fail(string message, Exception? inner)
    {
        Log.Error(message);
        Unavailable?.Invoke(message);
        return new InvalidOperationException(message, inner);
    }

    /// <summary>
    /// Reads a record: names in any case, comments and trailing commas allowed, unknown names
    /// skipped, a later duplicate winning; a value of the wrong kind or broken JSON is a
    /// <see cref="JsonException"/>. Read field by field: the serializer's first use cost the first
    /// screen a twentieth of a second.
    /// </summary>
    public static Project Parse(string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        _reading = bytes;
        try
        {
            return Read(ref reader);
        }
        finally
        {
            _reading = null;
        }
    }

    private static Project Read(ref Utf8JsonReader reader)
    {
        var p = new Project();
        Next(ref reader);
        ReadObject(ref reader, ref p, "the record must be an object", static (ref Utf8JsonReader r, ref Project p, string name) =>
        {
            if (Is(name, nameof(Setting))) p.Setting = ReadSetting(ref r);
            else if (Is(name, nameof(MediatedNetworkKeys))) p.MediatedNetworkKeys = ReadKeys(ref r);
            else return false;
            return true;
        });
        if (reader.Read()) throw new JsonException("the record has more after its closing brace");
        return p;
    }

    private static Setting ReadSetting(ref Utf8JsonReader reader)
    {
        var s = new Setting();
        ReadObject(ref reader, ref s, $"\"{nameof(Setting)}\" must be an object", static (ref Utf8JsonReader r, ref Setting s, string name) =>
        {
            if (Is(name, nameof(s.GameName))) s.GameName = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.PackageName))) s.PackageName = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.SocialAppId))) s.SocialAppId = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.AttributionKey))) s.AttributionKey = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.LiveAppLinks))) s.LiveAppLinks = Texts(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.BannerAdUnit))) s.BannerAdUnit = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.BigBannerAdUnit))) s.BigBannerAdUnit = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.InterstitialAdUnit))) s.InterstitialAdUnit = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.RewardedVideoAdUnit))) s.RewardedVideoAdUnit = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.AdNetworkAppId))) s.AdNetworkAppId = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.AdNetworkGameId))) s.AdNetworkGameId = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.AnalyticsGameKey))) s.AnalyticsGameKey = Text(ref r, nameof(Setting), name);
            else if (Is(name, nameof(s.AnalyticsSecretKey))) s.AnalyticsSecretKey = Text(ref r, nameof(Setting), name);
            else return false;
            return true;
        });
        return s;
    }

    private static MediatedNetworkKeys ReadKeys(ref Utf8JsonReader reader)
    {
        var k = new MediatedNetworkKeys();
        ReadObject(ref reader, ref k, $"\"{nameof(MediatedNetworkKeys)}\" must be an object", static (ref Utf8JsonReader r, ref MediatedNetworkKeys k, string name) =>
        {
            if (Is(name, nameof(k.NetworkOneSdkKey))) k.NetworkOneSdkKey = Text(ref r, nameof(MediatedNetworkKeys), name);
            else if (Is(name, nameof(k.NetworkTwoAppId))) k.NetworkTwoAppId = Text(ref r, nameof(MediatedNetworkKeys), name);
            else if (Is(name, nameof(k.NetworkThreeAppId))) k.NetworkThreeAppId = Text(ref r, nameof(MediatedNetworkKeys), name);
            else if (Is(name, nameof(k.NetworkThreeAppKey))) k.NetworkThreeAppKey = Text(ref r, nameof(MediatedNetworkKeys), name);
            else return false;
            return true;
        });
        return k;
    }

    private delegate bool Field<T>(ref Utf8JsonReader reader, ref T into, string name);

    // The reader stands on the object's start; each member's value is read by the field (which
    // says whether it knew the name) or skipped.
    private static void ReadObject<T>(ref Utf8JsonReader reader, ref T into, string what, Field<T> field)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Wrong(ref reader, what);
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject) return;
            string name = reader.GetString()!;
            Next(ref reader);
            if (!field(ref reader, ref into, name)) reader.Skip();
        }
    }

    // The record's fields are texts that may be absent (null), as the serializer left them.
    private static string Text(ref Utf8JsonReader reader, string parent, string name) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => null!,
        _ => throw Wrong(ref reader, $"\"{parent}.{name}\" must be a text"),
    };

    private static string[] Texts(ref Utf8JsonReader reader, string parent, string name)
    {
        if (reader.TokenType == JsonTokenType.Null) return null!;
        if (reader.TokenType != JsonTokenType.StartArray) throw Wrong(ref reader, $"\"{parent}.{name}\" must be a list of texts");
        var list = new List<string>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return list.ToArray();
            list.Add(Text(ref reader, parent, name));
        }
    }

    // The record being read, so an error can say where it stands in the text.
    [ThreadStatic] private static byte[]? _reading;

    private static JsonException Wrong(ref Utf8JsonReader reader, string what)
    {
        int at = (int)reader.TokenStartIndex, line = 1, column = 1;
        if (_reading is { } text)
            for (int i = 0; i < at && i < text.Length; i++)
            {
                if (text[i] == (byte)'\n') { line++; column = 1; }
                else if ((text[i] & 0xC0) != 0x80) column++;
            }
        return new JsonException($"{what}, found {Kind(reader.TokenType)} (line {line}, column {column})");
    }

    private static string Kind(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("the record ends early");
    }

    private static bool Is(string name, string field) => string.Equals(name, field, StringComparison.OrdinalIgnoreCase);
}
