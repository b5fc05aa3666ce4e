namespace DiceSiege;

/// <summary>How the simulated ad network answers a load: at once, late, with a failure, or never.</summary>
public enum AdNetworkMode
{
    Ok = 0,
    Slow = 1,
    Fail = 2,
    Never = 3,
}

/// <summary>
/// Knobs of the local ad network. The host sets <see cref="Mode"/> from the command line; the
/// timings are game seconds so runs with a fixed frame time are repeatable. These are settings
/// of the run, so a game reset leaves them alone (tests restore them with <see cref="Restore"/>).
/// </summary>
public static class AdNetworkSimulation
{
    public static AdNetworkMode Mode { get; set; } = AdNetworkMode.Ok;

    /// <summary>Delay between starting the SDK and its "initialised" report.</summary>
    public static float InitSeconds { get; set; } = 1f;

    /// <summary>Time an ad takes to load when the network answers normally.</summary>
    public static float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Load time in slow mode: longer than the screens' 15-second waits, so their fallbacks act first.</summary>
    public static float SlowLoadSeconds { get; set; } = 18f;

    /// <summary>Time until a load fails in fail mode.</summary>
    public static float FailSeconds { get; set; } = 0.5f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public static float InterstitialCountdown { get; set; } = 3f;

    /// <summary>Length of a rewarded video; the reward is granted when it has played to the end.</summary>
    public static float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>When set, a full-screen ad closes itself once it may (headless runs without a player).</summary>
    public static bool AutoClose { get; set; }

    /// <summary>The error text a failed load reports.</summary>
    public const string NoFillError = "NO_FILL";

    /// <summary>Reads the command-line word: ok, slow, fail or never.</summary>
    public static bool TryParse(string? text, out AdNetworkMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ok": mode = AdNetworkMode.Ok; return true;
            case "slow": mode = AdNetworkMode.Slow; return true;
            case "fail": mode = AdNetworkMode.Fail; return true;
            case "never": mode = AdNetworkMode.Never; return true;
            default: mode = AdNetworkMode.Ok; return false;
        }
    }

    /// <summary>Back to the defaults.</summary>
    public static void Restore()
    {
        Mode = AdNetworkMode.Ok;
        InitSeconds = 1f;
        LoadSeconds = 0.5f;
        SlowLoadSeconds = 18f;
        FailSeconds = 0.5f;
        InterstitialCountdown = 3f;
        RewardedVideoSeconds = 5f;
        AutoClose = false;
    }
}
