/*
 * Funnels the game's level and ad reports into the analytics SDK. Awake starts the SDK directly,
 * except on iOS, where it asks for tracking authorization and one of the four consent callbacks
 * starts it later. The ad placements send their steps and load errors through LogAd and
 * LogAnalyticsError, which also write them to the log.
 */
using System.Globalization;
using Engine.Platform;

namespace DiceSiege;

/// <summary>Reports level progression, ad steps and ad errors to the analytics SDK.</summary>
public class AnalyticsHelper : MonoSingleton<AnalyticsHelper>, IAnalyticsTrackingListener
{
    public enum AdState
    {
        None = 0,
        AdOk = 1,
        AdNo = 2,
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        // Only the iPhone asks for tracking consent first; elsewhere the SDK starts at once.
        if (OperatingSystem.IsIOS()) AnalyticsSdk.RequestTrackingAuthorization(this);
        else AnalyticsSdk.Initialize();
    }

    /// <summary>
    /// Runs from the consent callbacks, whichever answer the player gave, so the SDK starts only
    /// after the question is settled.
    /// </summary>
    private void init()
    {
        Log.Info("分析 SDK 开始初始化");
        AnalyticsSdk.Initialize();
        AnalyticsSdk.SubscribeMediationImpressions();
    }

    public void LogLevelStart(int level) =>
        AnalyticsSdk.NewProgressionEvent(AnalyticsProgressionStatus.Start, "1", "2", level);

    /// <summary>
    /// The ad state's name becomes part of the progression path: level 7 with AdOk is sent as "1",
    /// "AdOk", "7" with a final value of 1.
    /// </summary>
    public void LogLevelFinish(int level, AdState adState) =>
        AnalyticsSdk.NewProgressionEvent(AnalyticsProgressionStatus.Complete, "1", adState.ToString(), level.ToString(CultureInfo.InvariantCulture), 1);

    public void LogLevelFail(int level) =>
        AnalyticsSdk.NewProgressionEvent(AnalyticsProgressionStatus.Fail, "1", "2", level.ToString(CultureInfo.InvariantCulture));

    public void LogAd(string sdkName, string adPlacement, AnalyticsAdType adType, AnalyticsAdAction adAction)
    {
        Log.Info(string.Format("{0}  {1} {2}  {3}", sdkName, adPlacement, adType, adAction));
        AnalyticsSdk.NewAdEvent(adAction, adType, sdkName, adPlacement);
    }

    public void LogAnalyticsError(string value, AnalyticsErrorSeverity severity)
    {
        Log.Info(string.Format("{0} {1}", value, severity));
        AnalyticsSdk.NewErrorEvent(severity, value);
    }

    public void TrackingConsentNotDetermined() => init();
    public void TrackingConsentRestricted() => init();
    public void TrackingConsentDenied() => init();
    public void TrackingConsentAuthorized() => init();
}
