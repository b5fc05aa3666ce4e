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
/// Knobs of the local ad network. The host sets <see cref="Mode"/> from the command line once it
/// has made the runtime; the timings are game seconds so runs with a fixed frame time are
/// repeatable. These are settings of the run: each runtime starts from the defaults, and a game
/// reset within the run leaves them alone (tests restore them with <see cref="Restore"/>).
/// </summary>
public static class AdNetworkSimulation
{
    private sealed class Knobs
    {
        public AdNetworkMode Mode = AdNetworkMode.Ok;
        public float InitSeconds = 1f;
        public float LoadSeconds = 0.5f;
        public float SlowLoadSeconds = 18f;
        public float FailSeconds = 0.5f;
        public float InterstitialCountdown = 3f;
        public float RewardedVideoSeconds = 5f;
        public bool AutoClose;
    }

    private static readonly Engine.PerRun<Knobs> s_knobs = new(static () => new Knobs());
    private static Knobs K => s_knobs.Value!;

    public static AdNetworkMode Mode { get => K.Mode; set => K.Mode = value; }

    /// <summary>Delay between starting the SDK and its "initialised" report.</summary>
    public static float InitSeconds { get => K.InitSeconds; set => K.InitSeconds = value; }

    /// <summary>Time an ad takes to load when the network answers normally.</summary>
    public static float LoadSeconds { get => K.LoadSeconds; set => K.LoadSeconds = value; }

    /// <summary>Load time in slow mode: longer than the screens' 15-second waits, so their fallbacks act first.</summary>
    public static float SlowLoadSeconds { get => K.SlowLoadSeconds; set => K.SlowLoadSeconds = value; }

    /// <summary>Time until a load fails in fail mode.</summary>
    public static float FailSeconds { get => K.FailSeconds; set => K.FailSeconds = value; }

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public static float InterstitialCountdown { get => K.InterstitialCountdown; set => K.InterstitialCountdown = value; }

    /// <summary>Length of a rewarded video; the reward is granted when it has played to the end.</summary>
    public static float RewardedVideoSeconds { get => K.RewardedVideoSeconds; set => K.RewardedVideoSeconds = value; }

    /// <summary>When set, a full-screen ad closes itself once it may (headless runs without a player).</summary>
    public static bool AutoClose { get => K.AutoClose; set => K.AutoClose = value; }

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
    public static void Restore() => s_knobs.Forget();
}
