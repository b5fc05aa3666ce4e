using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The interstitial before each level result. Keeps at most one loaded ad; a show waits for a load
/// when none is ready; after a completed ad the next one is requested at once.
/// </summary>
public class InterstitialAD : MonoSingleton<InterstitialAD>
{
    private Action<bool>? _callback;
    private string _curAdUnit = "";
    private string _curShowAdUnit = "";

    private static string InterstitialAdUnit => Project.Instance.Setting.InterstitialAdUnit ?? "";

    public void Init()
    {
        MediationSdk.OnInterstitialLoadedEvent -= OnInterstitialLoadedEvent;
        MediationSdk.OnInterstitialFailedEvent -= OnInterstitialFailedEvent;
        MediationSdk.OnInterstitialDismissedEvent -= OnInterstitialClosedEvent;
        MediationSdk.OnInterstitialShownEvent -= OnInterstitialShownEvent;
        MediationSdk.OnInterstitialLoadedEvent += OnInterstitialLoadedEvent;
        MediationSdk.OnInterstitialFailedEvent += OnInterstitialFailedEvent;
        MediationSdk.OnInterstitialDismissedEvent += OnInterstitialClosedEvent;
        MediationSdk.OnInterstitialShownEvent += OnInterstitialShownEvent;
        MediationSdk.LoadPluginsForAdUnits(new[] { InterstitialAdUnit });
        RefreshInterstitia();
    }

    public void RefreshInterstitia()
    {
        MediationSdk.RequestInterstitialAd(InterstitialAdUnit, "", "");
        LogAd(AnalyticsAdAction.Request);
    }

    /// <summary>Shows an interstitial now or once one loads; <paramref name="callBack"/> gets true after it closed, false when loading failed.
    /// A later Show replaces the handler of one still pending.</summary>
    public void Show(Action<bool> callBack)
    {
        if (!string.IsNullOrEmpty(_curAdUnit)) MediationSdk.ShowInterstitialAd(_curAdUnit);
        else
        {
            RefreshInterstitia();
            _curShowAdUnit = InterstitialAdUnit;
        }
        _callback = callBack;
    }

    public void Destroy() => MediationSdk.DestroyInterstitialAd(InterstitialAdUnit);

    public void ClearState()
    {
        _curShowAdUnit = "";
        _callback = null;
    }

    internal void OnInterstitialLoadedEvent(string adUnitId)
    {
        Log.Info("插屏加载成功 : " + adUnitId);
        if (adUnitId == _curShowAdUnit) MediationSdk.ShowInterstitialAd(adUnitId);
        _curAdUnit = adUnitId;
        LogAd(AnalyticsAdAction.Loaded);
    }

    internal void OnInterstitialShownEvent(string adUnitId)
    {
        Log.Info("插屏广告展示 : " + adUnitId);
        _curShowAdUnit = "";
        LogAd(AnalyticsAdAction.Show);
    }

    internal void OnInterstitialClosedEvent(string adUnitId)
    {
        Log.Info("插屏广告关闭 : " + adUnitId);
        // State is cleared before the handler runs, so a handler that shows again starts clean.
        var callback = _callback;
        _callback = null;
        _curAdUnit = "";
        if (callback != null)
        {
            AdAnswer.Send(callback, true);
            LogAd(AnalyticsAdAction.RewardReceived);
        }
        RefreshInterstitia();
    }

    internal void OnInterstitialFailedEvent(string adUnitId, string error)
    {
        Log.Info("插屏加载失败 : " + adUnitId);
        var callback = _callback;
        _callback = null;
        _curAdUnit = "";
        AdAnswer.Send(callback, false);
        AnalyticsHelper.Instance.LogAnalyticsError(string.Format("load_Interstitial_Failed_medsdk：{0}:{1}", AdPlacementLevel.Current, error), AnalyticsErrorSeverity.Error);
    }

    private static void LogAd(AnalyticsAdAction action) =>
        AnalyticsHelper.Instance.LogAd(ADSdkDef.Mediation.ToString(), AdPlacementLevel.Placement, AnalyticsAdType.Interstitial, action);
}
