/*
 * Shows, hides and requests the two banner styles through the mediation SDK. Show either reveals a
 * banner that is already loaded or requests one, and records its ad unit as the current one. The
 * load event, which may come much later, stores the banner and compares it with that record to
 * decide whether it may stay visible. Init must run first, since it attaches the load and failure
 * handlers.
 */
using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The banner placement: a normal banner in the main state and a big one with the level result.
/// Each style keeps at most one loaded banner; only the one asked for last is visible.
/// </summary>
public class BannerAD : MonoSingleton<BannerAD>
{
    public enum Style
    {
        Normal = 0,
        Big = 1,
    }

    /// <summary>
    /// Each holds its ad unit id once that banner has loaded; empty means the next Show has to
    /// request it.
    /// </summary>
    private string _normalBanner = "";
    private string _bigBanner = "";
    /// <summary>
    /// The ad unit wanted on screen, set even while its load is still pending; empty when no banner
    /// is wanted.
    /// </summary>
    private string _curBanner = "";

    private static string BannerAdUnit => Project.Instance.Setting.BannerAdUnit ?? "";
    private static string BigBannerAdUnit => Project.Instance.Setting.BigBannerAdUnit ?? "";

    public void Init()
    {
        // Unsubscribing first keeps a repeated Init from doubling every answer.
        MediationSdk.OnAdLoadedEvent -= OnAdLoadedEvent;
        MediationSdk.OnAdFailedEvent -= OnAdFailedEvent;
        MediationSdk.OnAdLoadedEvent += OnAdLoadedEvent;
        MediationSdk.OnAdFailedEvent += OnAdFailedEvent;
        MediationSdk.LoadPluginsForAdUnits(new[] { BannerAdUnit });
        MediationSdk.LoadPluginsForAdUnits(new[] { BigBannerAdUnit });
    }

    /// <summary>Hides both banners, then shows the loaded banner of style <paramref name="s"/> or requests one.</summary>
    public void Show(Style s, bool ReRequest)
    {
        // Hiding first also clears the current unit, so switching from one style to the other
        // never leaves both on screen.
        Hide();
        switch (s)
        {
            case Style.Big:
            {
                var unit = BigBannerAdUnit;
                // Forgetting the loaded id forces the request branch below even when a banner of
                // this style is ready.
                if (ReRequest) _bigBanner = "";
                if (string.IsNullOrEmpty(_bigBanner))
                {
                    MediationSdk.RequestBanner(unit, BannerPosition.BottomCenter, BannerAdSize.Width300Height250, "", "");
                    LogAd(AnalyticsAdAction.Request);
                }
                else MediationSdk.ShowBanner(_bigBanner, true);
                // Set on both branches: after a request, this is what lets the load event leave
                // the new banner visible.
                _curBanner = unit;
                break;
            }
            case Style.Normal:
            {
                var unit = BannerAdUnit;
                if (ReRequest) _normalBanner = "";
                if (string.IsNullOrEmpty(_normalBanner))
                {
                    MediationSdk.RequestBanner(unit, BannerPosition.BottomCenter, BannerAdSize.Width320Height50, "", "");
                    LogAd(AnalyticsAdAction.Request);
                }
                else MediationSdk.ShowBanner(_normalBanner, true);
                _curBanner = unit;
                break;
            }
        }
    }

    public void Hide()
    {
        if (!string.IsNullOrEmpty(_normalBanner)) MediationSdk.ShowBanner(_normalBanner, false);
        if (!string.IsNullOrEmpty(_bigBanner)) MediationSdk.ShowBanner(_bigBanner, false);
        // With no current unit, a banner still loading is hidden on arrival instead of appearing
        // over a screen that did not ask for it.
        _curBanner = "";
    }

    public void Destroy()
    {
        if (!string.IsNullOrEmpty(_normalBanner)) MediationSdk.DestroyBanner(_normalBanner);
        if (!string.IsNullOrEmpty(_bigBanner)) MediationSdk.DestroyBanner(_bigBanner);
        _normalBanner = "";
        _bigBanner = "";
    }

    /// <summary>
    /// Example: Show(Big) starts a load, then Show(Normal) makes the normal unit current. When the
    /// big banner arrives it is stored but hidden, and a later Show(Big) without ReRequest reveals
    /// it with no new request.
    /// </summary>
    internal void OnAdLoadedEvent(string adUnitId, float height)
    {
        if (adUnitId == BannerAdUnit)
        {
            Log.Info("加载 小 Banner 成功：" + adUnitId);
            _normalBanner = adUnitId;
        }
        else if (adUnitId == BigBannerAdUnit)
        {
            Log.Info("加载 大 Banner 成功：" + adUnitId);
            _bigBanner = adUnitId;
        }
        // A banner that arrives after the game moved on stays hidden.
        if (adUnitId != _curBanner) MediationSdk.ShowBanner(adUnitId, false);
        LogAd(AnalyticsAdAction.Show);
    }

    /// <summary>
    /// A failure stores no id, so a style that had none loaded is requested again by its next Show.
    /// </summary>
    internal void OnAdFailedEvent(string adUnitId, string error)
    {
        if (adUnitId == BannerAdUnit) Log.Info("加载 小 Banner 失败 ：" + adUnitId);
        else if (adUnitId == BigBannerAdUnit) Log.Info("加载 大 Banner 失败  ：" + adUnitId);
        LogAd(AnalyticsAdAction.FailedShow);
    }

    private static void LogAd(AnalyticsAdAction action) =>
        AnalyticsHelper.Instance.LogAd(ADSdkDef.Mediation.ToString(), AdPlacementLevel.Placement, AnalyticsAdType.Banner, action);
}
