/*
 * Drives RewardedVideoAD over the simulated ad network and checks that the handler given to Show
 * gets a single answer: true once the reward is earned, false on an early close, a failed load or
 * a failed play. Each test opens an SdkScope and calls StartAds before showing, then runs frames,
 * since loading and playing go by game time. The answers are compared with the log lines, the
 * request counts and the analytics actions. Unlike an interstitial, a video answers when it has
 * played out, not when it is closed.
 */
namespace DiceSiege.Tests;

[Collection("game")]
public class RewardedVideoADTests
{
    /// <summary>
    /// Also checks the kind, so a leftover interstitial cannot pass for the video under test.
    /// </summary>
    private static AdOverlay WaitForVideo(SdkScope s)
    {
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 30);
        var o = MediationSdk.ActiveOverlay!;
        Assert.Equal(AdOverlayKind.RewardedVideo, o.Kind);
        return o;
    }

    [Fact]
    public void Watching_to_the_end_grants_the_reward_once_and_requests_the_next_video()
    {
        using var s = new SdkScope();
        s.StartAds();
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.Rewarded), 5);
        var answers = new List<bool>();
        RewardedVideoAD.Instance.Show(answers.Add);
        var video = WaitForVideo(s);
        s.RunFor(AdNetworkSimulation.RewardedVideoSeconds + 0.1); // the video plays out on game time
        Assert.True(video.Finished);
        // The answer is in before Close is called; the same check after the close shows that
        // closing does not answer again.
        Assert.Equal(new[] { true }, answers);
        Assert.True(video.Close());
        s.Frames(2);

        Assert.Equal(new[] { true }, answers);
        Assert.Contains("奖励视频获得奖励 ：" + SdkScope.Rewarded, s.Lines);
        Assert.Contains("关闭 激励视频 ：" + SdkScope.Rewarded, s.Lines);
        // The next video is requested before the reward is reported, so the second Request
        // precedes RewardReceived. Take(4) leaves out whatever follows, such as the next load
        // finishing.
        Assert.Equal(
            new[] { AnalyticsAdAction.Request, AnalyticsAdAction.Loaded, AnalyticsAdAction.Request, AnalyticsAdAction.RewardReceived },
            s.AdActions(AnalyticsAdType.RewardedVideo).Take(4));
    }

    [Fact]
    public void Closing_before_the_reward_answers_false_and_a_late_reward_finds_no_handler()
    {
        using var s = new SdkScope();
        s.StartAds();
        var answers = new List<bool>();
        RewardedVideoAD.Instance.Show(answers.Add);
        var video = WaitForVideo(s);
        s.RunFor(1);
        int requests = MediationSdk.CountCalls(SdkScope.Rewarded, "request rewarded video");
        // A video may be closed after one second, at the price of the reward, whereas an
        // interstitial refuses to close during its countdown.
        Assert.True(video.Close());
        s.Frames(2);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(requests, MediationSdk.CountCalls(SdkScope.Rewarded, "request rewarded video")); // no request after an early close

        // Calls the SDK's reward callback directly to stand for a reward that arrives after the
        // close. The handler was let go with the false answer, so this must neither answer again
        // nor log an error.
        RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent(SdkScope.Rewarded, "reward", 1);
        s.RunFor(AdNetworkSimulation.RewardedVideoSeconds + 1);

        Assert.Equal(new[] { false }, answers);
        Assert.Empty(s.G.Errors);
    }

    [Fact]
    public void A_load_failure_answers_false_and_reports_the_level_and_error()
    {
        using var s = new SdkScope(AdNetworkMode.Fail);
        s.StartAds();
        var answers = new List<bool>();
        RewardedVideoAD.Instance.Show(answers.Add);
        s.RunFor(3);

        Assert.Equal(new[] { false }, answers);
        // The 7 is the level set by SdkScope. The error here is plain NO_FILL, without the "
        // Error" that the interstitial's text carries.
        Assert.Contains(new AnalyticsErrorEvent(AnalyticsErrorSeverity.Error, "load_RewardedVideoAD_Failed_medsdk：7:NO_FILL"), s.Analytics);
        Assert.Contains("奖励视频加载失败 " + SdkScope.Rewarded + ": NO_FILL", s.Lines);
    }

    [Fact]
    public void A_video_that_cannot_play_answers_false_and_is_reported_as_a_failed_show()
    {
        using var s = new SdkScope();
        s.StartAds();
        // Both ads are loaded first, so the show below can only fail because the screen is taken,
        // not because a video is missing.
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.Rewarded) && MediationSdk.IsLoaded(SdkScope.Interstitial), 5);
        InterstitialAD.Instance.Show(_ => { });
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);
        var answers = new List<bool>();

        RewardedVideoAD.Instance.Show(answers.Add); // another ad is on screen
        s.Frames(2);

        Assert.Equal(new[] { false }, answers);
        Assert.Contains("奖励视频播放失败 " + SdkScope.Rewarded + " : AD_ALREADY_SHOWING", s.Lines);
        Assert.Equal(AnalyticsAdAction.FailedShow, s.AdActions(AnalyticsAdType.RewardedVideo).Last());
    }

    [Fact]
    public void Of_two_shows_before_an_answer_only_the_second_is_answered()
    {
        using var s = new SdkScope();
        s.StartAds();
        var first = new List<bool>();
        var second = new List<bool>();
        // Neither show waits for the load. The second handler replaces the first, so the one video
        // that plays answers only the second.
        RewardedVideoAD.Instance.Show(first.Add);
        RewardedVideoAD.Instance.Show(second.Add);
        WaitForVideo(s).WatchToEnd();
        s.Frames(2);

        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void With_auto_close_a_video_plays_out_and_closes_by_itself()
    {
        using var s = new SdkScope();
        // Set after the scope is made, because the setting belongs to the scope's runtime; the
        // scope's Dispose restores the defaults.
        AdNetworkSimulation.AutoClose = true;
        s.StartAds();
        var answers = new List<bool>();
        RewardedVideoAD.Instance.Show(answers.Add);
        // One load plus one full video, with half a second spare for the frames between the steps.
        s.RunFor(AdNetworkSimulation.LoadSeconds + AdNetworkSimulation.RewardedVideoSeconds + 0.5);

        Assert.Equal(new[] { true }, answers);
        Assert.Null(MediationSdk.ActiveOverlay);
    }
}
