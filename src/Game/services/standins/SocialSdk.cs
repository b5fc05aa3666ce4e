using Engine.Platform;

namespace DiceSiege;

/// <summary>The local stand-in of the social SDK: it only initialises.</summary>
public static class SocialSdk
{
    private static bool _initialized;

    static SocialSdk()
    {
        GameState.OnReset(() => _initialized = false);
    }

    public static bool IsInitialized => _initialized;

    /// <summary>Initialises with the SDK's own app id; the callbacks are optional.</summary>
    public static void Init(Action? onInitComplete = null, Action<bool>? onHideUnity = null)
    {
        if (_initialized) return;
        var setting = SdkOwnSettings.Read("social");
        if (setting is not { } s || string.IsNullOrEmpty(s.SocialAppId)) Log.Warning("social: app id missing");
        _initialized = true;
        onInitComplete?.Invoke();
    }
}
