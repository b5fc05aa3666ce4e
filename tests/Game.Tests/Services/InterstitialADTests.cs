/*
 * Drives InterstitialAD over the simulated ad network and checks when, how often and with which
 * value the handler given to Show is called. Each test opens an SdkScope, which picks the network
 * mode, then calls StartAds so the mediation SDK is up before the first Show. Loads, countdowns
 * and answers advance only while the test runs frames through RunUntil, RunFor or Frames. Outcomes
 * are read from the static MediationSdk, the captured log lines and the analytics events; as that
 * state is shared, the class sits in the "game" collection, whose tests do not run in parallel.
 */
namespace DiceSiege.Tests;

[Collection("game")]
public class InterstitialADTests
{
    /// <summary>
    /// Polls once a frame for up to 30 seconds of game time, which leaves room for the Slow mode.
    /// RunUntil fails the test on a timeout, so the overlay is not null when it is returned.
    /// </summary>
    private static AdOverlay WaitForOverlay(SdkScope s)
    {
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 30);
        return MediationSdk.ActiveOverlay!;
    }

    [Fact]
    public void A_shown_and_closed_interstitial_answers_true_once_and_loads_the_next()
    {
        using var s = new SdkScope();
        s.StartAds();
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.Interstitial), 5);
        var answers = new List<bool>();

        InterstitialAD.Instance.Show(answers.Add);
        var overlay = WaitForOverlay(s);
        s.Frames(1);
        Assert.Equal(AdOverlayKind.Interstitial, overlay.Kind);
        Assert.False(overlay.Close()); // not before its countdown
        // The extra 0.1 s carries the clock past the countdown whatever the frame step rounds to;
        // until then Close returns false and the overlay stays.
        s.RunFor(AdNetworkSimulation.InterstitialCountdown + 0.1);
        Assert.True(overlay.Close());
        s.Frames(2);

        Assert.Equal(new[] { true }, answers);
        // The close is reported as RewardReceived, and the last Request is the load of the next
        // ad. Only two frames have run since the close, so that load has no Loaded entry yet.
        Assert.Equal(
            new[] { AnalyticsAdAction.Request, AnalyticsAdAction.Loaded, AnalyticsAdAction.Show, AnalyticsAdAction.RewardReceived, AnalyticsAdAction.Request },
            s.AdActions(AnalyticsAdType.Interstitial));
        Assert.Contains("插屏广告展示 : " + SdkScope.Interstitial, s.Lines);
        Assert.Contains("插屏广告关闭 : " + SdkScope.Interstitial, s.Lines);
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.Interstitial), 5);
        // Checked again because the next ad's load must not call the old handler a second time.
        Assert.Equal(new[] { true }, answers);
    }

    /// <summary>
    /// One handler is held at a time, so the second Show replaces the first, which gets no answer
    /// at all, not even false. The two cases cover an ad that is ready and one that was not waited
    /// for.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_shows_before_an_answer_only_the_second_is_answered(bool loadedFirst)
    {
        using var s = new SdkScope();
        s.StartAds();
        if (loadedFirst) s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.Interstitial), 5);
        var first = new List<bool>();
        var second = new List<bool>();

        InterstitialAD.Instance.Show(first.Add);
        InterstitialAD.Instance.Show(second.Add);
        WaitForOverlay(s).WatchToEnd();
        // A further second of frames gives a stray answer to the first handler time to turn up.
        s.RunFor(1);

        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void A_load_failure_answers_false_at_once_and_reports_the_level_and_error()
    {
        using var s = new SdkScope(AdNetworkMode.Fail);
        s.StartAds();
        var answers = new List<bool>();
        // Stays -1 if the handler is never called. The count is taken inside the handler, as a
        // count taken after it could not tell which came first, the answer or the error event.
        int errorsAtAnswer = -1;
        InterstitialAD.Instance.Show(ok =>
        {
            answers.Add(ok);
            errorsAtAnswer = s.Analytics.OfType<AnalyticsErrorEvent>().Count();
        });
        // Init's request is already under way here and the show joins it, so the answer may come
        // sooner than FailSeconds after this moment, but no later than that plus a small allowance
        // for the frame step.
        double shownAt = s.G.Rt.TimeD;
        s.RunUntil(() => answers.Count > 0, 5);
        // Answered by the failure itself (no waiting), before the error event goes out.
        Assert.True(s.G.Rt.TimeD - shownAt <= AdNetworkSimulation.FailSeconds + 0.05);
        Assert.Equal(0, errorsAtAnswer);
        // Leaves time for a second answer or an unasked request to appear; the checks below expect
        // neither.
        s.RunFor(20);

        Assert.Equal(new[] { false }, answers);
        // The 7 is the level that SdkScope supplies through AdPlacementLevel.Source. The colon
        // before it is full-width and the one after it is plain, and the text must match exactly.
        var expected = new AnalyticsErrorEvent(AnalyticsErrorSeverity.Error, "load_Interstitial_Failed_medsdk：7:" + AdNetworkSimulation.NoFillError);
        Assert.Contains(expected, s.Analytics);
        Assert.Contains("插屏加载失败 : " + SdkScope.Interstitial, s.Lines);
        Assert.Contains("load_Interstitial_Failed_medsdk：7:NO_FILL Error", s.Lines);
        // No new request after a failure: the next show makes one.
        int requests = MediationSdk.CountCalls(SdkScope.Interstitial, "request interstitial");
        Assert.Equal(2, requests); // Init's and the show's (which joined it)
        InterstitialAD.Instance.Show(answers.Add);
        // No frame runs between the show and this count, so the request has to be made inside Show
        // itself.
        Assert.Equal(requests + 1, MediationSdk.CountCalls(SdkScope.Interstitial, "request interstitial"));
    }

    [Fact]
    public void A_slow_load_is_still_shown_and_answers_the_stored_handler_after_the_screens_gave_up()
    {
        using var s = new SdkScope(AdNetworkMode.Slow);
        s.StartAds();
        var answers = new List<bool>();
        InterstitialAD.Instance.Show(answers.Add);
        s.RunFor(15.5);
        Assert.Null(MediationSdk.ActiveOverlay); // the screens' 15-second wait has run out by now

        WaitForOverlay(s).WatchToEnd();
        s.Frames(2);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void A_network_that_never_answers_leaves_the_show_pending()
    {
        using var s = new SdkScope(AdNetworkMode.Never);
        s.StartAds();
        var answers = new List<bool>();
        InterstitialAD.Instance.Show(answers.Add);
        // InterstitialAD puts no time limit of its own on a show: after a minute the handler has
        // had neither true nor false, and no error is logged.
        s.RunFor(60);
        Assert.Empty(answers);
        Assert.Null(MediationSdk.ActiveOverlay);
        Assert.Empty(s.G.Errors);
    }

    [Fact]
    public void A_handler_that_shows_again_keeps_its_new_request()
    {
        using var s = new SdkScope();
        s.StartAds();
        var answers = new List<string>();
        // The stored handler has to be let go before it is called. If it were cleared after the
        // call, the request made in here would be wiped and "second True" would never arrive.
        InterstitialAD.Instance.Show(ok =>
        {
            answers.Add("first " + ok);
            InterstitialAD.Instance.Show(ok2 => answers.Add("second " + ok2));
        });
        WaitForOverlay(s).WatchToEnd();
        s.RunUntil(() => answers.Count == 1, 5);
        WaitForOverlay(s).WatchToEnd();
        s.RunUntil(() => answers.Count == 2, 5);

        Assert.Equal(new[] { "first True", "second True" }, answers);
    }

    [Fact]
    public void ClearState_forgets_the_pending_show()
    {
        using var s = new SdkScope();
        s.StartAds();
        var answers = new List<bool>();
        InterstitialAD.Instance.Show(answers.Add);
        // Called while the show still waits for its ad. Only the show is dropped: the load goes
        // on, so the ad is ready at the end with no overlay opened and no answer given.
        InterstitialAD.Instance.ClearState();
        s.RunFor(3);
        Assert.Null(MediationSdk.ActiveOverlay);
        Assert.Empty(answers);
        Assert.True(MediationSdk.IsLoaded(SdkScope.Interstitial));
    }
}
