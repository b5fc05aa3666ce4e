/*
 * Loads rewarded videos and gives the outcome of each show to the handler passed to Show. Init
 * attaches the SDK events and requests the first video; Show plays a loaded one or requests one
 * and marks it to play on arrival. The reward, close and failure events all take the handler
 * through TakeAndClear, so the first of them to arrive decides the answer and the later ones find
 * none.
 */
using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// Rewarded videos for upgrades, the reward multiplier and skipping a level. The handler gets true
/// only when the reward is granted; closing first, failing to load or failing to play give false.
/// </summary>
public class RewardedVideoAD : MonoSingleton<RewardedVideoAD>
{
    private Action<bool>? _callback;
    /// <summary>
    /// The loaded video's ad unit, or empty when none is ready to play.
    /// </summary>
    private string _curAdUnit = "";
    /// <summary>
    /// The ad unit a Show is waiting for; empty means a finished load is only kept, not played.
    /// </summary>
    private string _curShowAdUnit = "";

    private static string RewardedVideoAdUnit => Project.Instance.Setting.RewardedVideoAdUnit ?? "";

    public void Init()
    {
        // Removing a handler that is not attached does nothing, so this is harmless on the first
        // Init and keeps a repeated one from attaching each handler twice.
        MediationSdk.OnRewardedVideoLoadedEvent -= OnRewardedVideoLoadedEvent;
        MediationSdk.OnRewardedVideoFailedEvent -= OnRewardedVideoFailedEvent;
        MediationSdk.OnRewardedVideoFailedToPlayEvent -= OnRewardedVideoFailedToPlayEvent;
        MediationSdk.OnRewardedVideoReceivedRewardEvent -= OnRewardedVideoReveicedRewardEvent;
        MediationSdk.OnRewardedVideoClosedEvent -= OnRewardedVideoClosedEvent;
        MediationSdk.OnRewardedVideoLoadedEvent += OnRewardedVideoLoadedEvent;
        MediationSdk.OnRewardedVideoFailedEvent += OnRewardedVideoFailedEvent;
        MediationSdk.OnRewardedVideoFailedToPlayEvent += OnRewardedVideoFailedToPlayEvent;
        MediationSdk.OnRewardedVideoReceivedRewardEvent += OnRewardedVideoReveicedRewardEvent;
        MediationSdk.OnRewardedVideoClosedEvent += OnRewardedVideoClosedEvent;
        MediationSdk.LoadPluginsForAdUnits(new[] { RewardedVideoAdUnit });
        RefreshRewardedVideo();
    }

    public void RefreshRewardedVideo()
    {
        MediationSdk.RequestRewardedVideo(RewardedVideoAdUnit, null, null, null, 99999, 99999, null);
        LogAd(AnalyticsAdAction.Request);
    }

    /// <summary>Shows a video now or once one loads. A later Show replaces the handler of one still pending.</summary>
    public void Show(Action<bool> callBack)
    {
        if (!string.IsNullOrEmpty(_curAdUnit)) MediationSdk.ShowRewardedVideo(_curAdUnit, null);
        else
        {
            RefreshRewardedVideo();
            // Marks the load as wanted, so the loaded event plays the video itself.
            _curShowAdUnit = RewardedVideoAdUnit;
        }
        _callback = callBack;
    }

    /// <summary>
    /// Lets a screen give up waiting. A load under way is then stored without playing, and an
    /// already loaded video stays ready because _curAdUnit is left alone.
    /// </summary>
    public void ClearState()
    {
        _curShowAdUnit = "";
        _callback = null;
    }

    internal void OnRewardedVideoLoadedEvent(string adUnitId)
    {
        Log.Info("奖励视频加载成功：" + adUnitId);
        if (adUnitId == _curShowAdUnit) MediationSdk.ShowRewardedVideo(adUnitId, null);
        // Recorded even when the video was just started; the reward, close or failure event
        // empties it again, so a used video is not offered twice.
        _curAdUnit = adUnitId;
        LogAd(AnalyticsAdAction.Loaded);
    }

    internal void OnRewardedVideoReveicedRewardEvent(string adUnitId, string label, float amount)
    {
        Log.Info("奖励视频获得奖励 ：" + adUnitId);
        // Taking the handler here means that the close event following the reward finds null and
        // sends nothing, unless a new Show came in between. That keeps a granted reward from being
        // answered with false as well.
        var callback = TakeAndClear();
        AdAnswer.Send(callback, true);
        RefreshRewardedVideo();
        LogAd(AnalyticsAdAction.RewardReceived);
    }

    internal void OnRewardedVideoClosedEvent(string adUnitId)
    {
        Log.Info("关闭 激励视频 ：" + adUnitId);
        // Reaches a handler only if no reward came first. No new video is requested here; the next
        // Show finds _curAdUnit empty and requests one.
        AdAnswer.Send(TakeAndClear(), false);
    }

    internal void OnRewardedVideoFailedEvent(string adUnitId, string error)
    {
        Log.Info("奖励视频加载失败 " + adUnitId + ": " + error);
        // When a load that no screen waits for fails, the handler is null and only the error
        // report goes out.
        AdAnswer.Send(TakeAndClear(), false);
        AnalyticsHelper.Instance.LogAnalyticsError(string.Format("load_RewardedVideoAD_Failed_medsdk：{0}:{1}", AdPlacementLevel.Current, error), AnalyticsErrorSeverity.Error);
    }

    internal void OnRewardedVideoFailedToPlayEvent(string adUnitId, string error)
    {
        Log.Info("奖励视频播放失败 " + adUnitId + " : " + error);
        AdAnswer.Send(TakeAndClear(), false);
        LogAd(AnalyticsAdAction.FailedShow);
    }

    // The three fields are cleared before the handler runs, so a handler that shows again starts clean.
    private Action<bool>? TakeAndClear()
    {
        var callback = _callback;
        _callback = null;
        _curAdUnit = "";
        _curShowAdUnit = "";
        return callback;
    }

    private static void LogAd(AnalyticsAdAction action) =>
        AnalyticsHelper.Instance.LogAd(ADSdkDef.Mediation.ToString(), AdPlacementLevel.Placement, AnalyticsAdType.RewardedVideo, action);
}
