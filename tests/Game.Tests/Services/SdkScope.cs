using Engine.Platform;
using Engine.Resources;

namespace DiceSiege.Tests;

/// <summary>
/// A fresh game runtime with known settings for the SDK tests: distinct ad units, keys that are
/// easy to look for, the ad network's defaults, and the level hook at 7.
/// </summary>
public sealed class SdkScope : IDisposable
{
    public const string Banner = "unit-banner";
    public const string BigBanner = "unit-big-banner";
    public const string Interstitial = "unit-interstitial";
    public const string Rewarded = "unit-rewarded";

    /// <summary>Every key and secret of the test settings; none may appear in logs or files.</summary>
    public static readonly string[] Secrets =
    {
        "KEY-analytics-game-7f3a", "KEY-analytics-secret-91bc", "KEY-attribution-55d1", "KEY-social-app-0c2e",
        "KEY-net1-sdk-a1", "KEY-net2-app-b2", "KEY-net3-app-c3", "KEY-net3-key-d4",
        "KEY-adnet-app-e5", "KEY-adnet-game-f6",
    };

    public static readonly string ProjectJson = $$"""
        {
          "Setting": {
            "GameName": "DiceSiegeTest",
            "PackageName": "com.example.test",
            "SocialAppId": "{{Secrets[3]}}",
            "AttributionKey": "{{Secrets[2]}}",
            "LiveAppLinks": ["test.example"],
            "BannerAdUnit": "{{Banner}}",
            "BigBannerAdUnit": "{{BigBanner}}",
            "InterstitialAdUnit": "{{Interstitial}}",
            "RewardedVideoAdUnit": "{{Rewarded}}",
            "AdNetworkAppId": "{{Secrets[8]}}",
            "AdNetworkGameId": "{{Secrets[9]}}",
            "AnalyticsGameKey": "{{Secrets[0]}}",
            "AnalyticsSecretKey": "{{Secrets[1]}}"
          },
          "MediatedNetworkKeys": {
            "NetworkOneSdkKey": "{{Secrets[4]}}",
            "NetworkTwoAppId": "{{Secrets[5]}}",
            "NetworkThreeAppId": "{{Secrets[6]}}",
            "NetworkThreeAppKey": "{{Secrets[7]}}"
          }
        }
        """;

    public GameTestRuntime G { get; }

    public SdkScope(AdNetworkMode mode = AdNetworkMode.Ok, bool registerProject = true)
    {
        G = new GameTestRuntime();
        // The ad network's answer is a setting of the run, so it is set on the test's runtime.
        AdNetworkSimulation.Mode = mode;
        if (registerProject) AssetStore.Register(Project.AssetName, Project.Parse(ProjectJson));
        AdPlacementLevel.Source = () => 7;
    }

    /// <summary>Creates the mediation wrapper and runs until the SDK is up and the placements are initialised.</summary>
    public void StartAds()
    {
        _ = AdMediationHelper.Instance;
        RunUntil(() => MediationSdk.IsSdkInitialized, 5);
        Frames(1);
    }

    public void Frames(int n) => G.Frames(n);
    public void RunFor(double seconds) => G.RunFor(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = G.Rt.TimeD + maxSeconds;
        while (!done())
        {
            Assert.True(G.Rt.TimeD < end, $"condition not reached within {maxSeconds} s of game time");
            G.Frames(1);
        }
    }

    public IReadOnlyList<AnalyticsEvent> Analytics => AnalyticsSdk.Events;

    public IEnumerable<AnalyticsAdEvent> AdEvents(AnalyticsAdType type) => AnalyticsSdk.Events.OfType<AnalyticsAdEvent>().Where(e => e.AdType == type);

    public IEnumerable<AnalyticsAdAction> AdActions(AnalyticsAdType type) => AdEvents(type).Select(e => e.Action);

    public IEnumerable<string> Lines => Log.CapturedLines;

    public void Dispose()
    {
        G.Dispose();
        AdNetworkSimulation.Restore();
    }
}
