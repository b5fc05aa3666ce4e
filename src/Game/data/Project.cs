using System.Text.Json;
using System.Text.Json.Serialization;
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

    // The reader is generated with the build: reflecting over the record's types cost the first
    // screen a sixth of a second.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = ProjectJson.Default,
    };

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
                        return Parse(text.Text);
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

    public static Project Parse(string json)
    {
        var s = JsonSerializer.Deserialize<ProjectSaveStruct>(json, Options);
        return new Project { Setting = s.Setting, MediatedNetworkKeys = s.MediatedNetworkKeys };
    }
}

[JsonSerializable(typeof(ProjectSaveStruct))]
internal sealed partial class ProjectJson : JsonSerializerContext;
