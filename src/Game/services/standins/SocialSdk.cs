using Engine.Platform;

namespace DiceSiege;

/// <summary>The local stand-in of the social SDK: it only initialises.</summary>
public static class SocialSdk
{
    // Each run starts it anew.
    private static readonly Engine.PerRunValue<bool> s_initialized = new(false);

    static SocialSdk()
    {
        GameState.OnReset(s_initialized.Reset);
    }

    public static bool IsInitialized => s_initialized.Value;

    /// <summary>Initialises with the SDK's own app id; the callbacks are optional.</summary>
    public static void Init(Action? onInitComplete = null, Action<bool>? onHideUnity = null)
    {
        if (s_initialized.Value) return;
        var setting = SdkOwnSettings.Read("social");
        if (setting is not { } s || string.IsNullOrEmpty(s.SocialAppId)) Log.Warning("social: app id missing");
        s_initialized.Value = true;
        onInitComplete?.Invoke();
    }
}
