/*
 * Connects the mediation SDK to the rest of the ad code. Awake subscribes to the SDK's events and
 * Start then initialises it, so the ready report cannot arrive before there is a handler. That
 * report initialises the banner, interstitial and rewarded placements, which must not request ads
 * earlier. Separately, each tracked impression is copied into a purchase event for the attribution
 * SDK.
 */
using System.Globalization;
using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// Starts the ad-mediation SDK with the mediated networks' keys, brings up the three placements
/// once it is ready, and forwards every impression's revenue to the attribution SDK.
/// </summary>
public class AdMediationHelper : MonoSingleton<AdMediationHelper>
{
    protected override void Awake()
    {
        base.Awake();
        // A duplicate instance must not subscribe, or each impression's revenue would be reported
        // twice.
        if (!IsRegisteredInstance) return;
        MediationSdk.OnSdkInitializedEvent += OnSdkInitializedEvent;
        MediationSdk.OnImpressionTrackedEventBg += OnImpressionTrackedEvent;
    }

    protected override void Start()
    {
        var project = Project.Instance;
        var keys = project.MediatedNetworkKeys;
        // Keys absent from the project settings become empty strings, so no configuration value is
        // null and initialisation still goes ahead with the other networks.
        var config = new MediationSdkConfiguration
        {
            AdUnitId = project.Setting.BannerAdUnit ?? "",
            MediatedNetworks = new[]
            {
                new MediatedNetwork
                {
                    NetworkName = MediatedNetworkNames.NetworkOne,
                    NetworkConfiguration = { ["sdk_key"] = keys.NetworkOneSdkKey ?? "" },
                },
                new MediatedNetwork
                {
                    NetworkName = MediatedNetworkNames.NetworkTwo,
                    NetworkConfiguration = { ["app_id"] = keys.NetworkTwoAppId ?? "" },
                },
                new MediatedNetwork
                {
                    AdapterConfigurationClassName = OperatingSystem.IsAndroid()
                        ? MediatedNetworkNames.NetworkThreeAdapterAndroid
                        : MediatedNetworkNames.NetworkThreeAdapter,
                    NetworkConfiguration = { ["appId"] = keys.NetworkThreeAppId ?? "", ["appKey"] = keys.NetworkThreeAppKey ?? "" },
                },
                new MediatedNetwork { NetworkName = MediatedNetworkNames.SocialAudienceNetwork },
            },
        };
        MediationSdk.InitializeSdk(config);
    }

    protected override void OnDestroy()
    {
        // The SDK's events are static and would keep calling a destroyed helper. Removing a
        // handler that was never added does nothing, so a duplicate can pass through here too.
        MediationSdk.OnSdkInitializedEvent -= OnSdkInitializedEvent;
        MediationSdk.OnImpressionTrackedEventBg -= OnImpressionTrackedEvent;
    }

    internal void OnSdkInitializedEvent(string adUnitId)
    {
        Log.Info("广告 SDK 初始化完成，开始初始化广告");
        // The banner's Init only loads plugins and waits for a Show, whereas the other two also
        // request their first ad here, so one can be ready before a screen asks.
        BannerAD.Instance.Init();
        InterstitialAD.Instance.Init();
        RewardedVideoAD.Instance.Init();
    }

    /// <summary>
    /// Runs on the SDK's background thread: it touches nothing but the attribution SDK (no engine
    /// objects, no log), so it is safe alongside the main thread.
    /// </summary>
    internal void OnImpressionTrackedEvent(string adUnitId, ImpressionData impressionData)
    {
        if (impressionData == null) return;
        var ev = new AttributionEvent(AttributionStandardEvent.Purchase);
        ev.AddCustomData("app_version", impressionData.AppVersion);
        ev.AddCustomData("adunit_id", impressionData.AdUnitId);
        ev.AddCustomData("adunit_name", impressionData.AdUnitName);
        ev.AddCustomData("adunit_format", impressionData.AdUnitFormat);
        ev.AddCustomData("impressionId", impressionData.ImpressionId);
        ev.AddCustomData("currency", impressionData.Currency);
        // Invariant culture keeps the decimal point on every device: 0.05 is sent as "0.05", never
        // "0,05". An unknown revenue is sent as empty text here, which keeps it distinct from a
        // real zero.
        ev.AddCustomData("publisher_revenue", impressionData.PublisherRevenue?.ToString(CultureInfo.InvariantCulture) ?? "");
        ev.AddCustomData("adgroup_id", impressionData.AdGroupId);
        ev.AddCustomData("adgroup_name", impressionData.AdGroupName);
        ev.AddCustomData("adgroup_type", impressionData.AdGroupType);
        ev.AddCustomData("adgroup_priority", impressionData.AdGroupPriority?.ToString(CultureInfo.InvariantCulture) ?? "");
        ev.AddCustomData("country", impressionData.Country);
        ev.AddCustomData("precision", impressionData.Precision);
        ev.AddCustomData("network_name", impressionData.NetworkName);
        ev.AddCustomData("network_placement_id", impressionData.NetworkPlacementId);
        ev.AddCustomData("jsonRepresentation", impressionData.JsonRepresentation);
        // The numeric revenue has no empty form, so an unknown amount counts as 0.
        ev.SetRevenue((float)(impressionData.PublisherRevenue ?? 0));
        AttributionSdk.LogEvent(ev);
    }
}
