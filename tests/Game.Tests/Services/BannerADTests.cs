/*
 * Tests the two banner styles, each with its own ad unit, from request through load to show, hide
 * and destroy. Show either displays a banner that is already loaded or sends a request, which
 * completes some frames later; the tests tell the two apart by counting the "request banner" calls
 * per unit. At most one style may be visible, and the style asked for last decides which.
 * Analytics events are checked alongside, as they must match the requests really made.
 */
namespace DiceSiege.Tests;

[Collection("game")]
public class BannerADTests
{
    /// <summary>
    /// Waits for the load as well, so the banner is ready when this returns. With no rerequest,
    /// calling it for a unit that is already loaded would send nothing.
    /// </summary>
    private static void LoadBanner(SdkScope s, BannerAD.Style style)
    {
        BannerAD.Instance.Show(style, false);
        var unit = style == BannerAD.Style.Big ? SdkScope.BigBanner : SdkScope.Banner;
        s.RunUntil(() => MediationSdk.IsLoaded(unit), 5);
    }

    [Fact]
    public void Big_with_rerequest_forgets_the_loaded_banner_and_requests_a_fresh_one()
    {
        using var s = new SdkScope();
        s.StartAds();
        LoadBanner(s, BannerAD.Style.Big);
        Assert.True(MediationSdk.IsBannerVisible(SdkScope.BigBanner));
        // The baseline is taken after the first load, so the later comparison isolates the one
        // event of the rerequest.
        var requestsBefore = s.AdActions(AnalyticsAdType.Banner).Count(a => a == AnalyticsAdAction.Request);

        BannerAD.Instance.Show(BannerAD.Style.Big, true);

        // One request came from LoadBanner and one from the forced show, which makes 2. The call
        // count rises at once, before the new banner has loaded.
        Assert.Equal(2, MediationSdk.CountCalls(SdkScope.BigBanner, "request banner"));
        Assert.Equal(requestsBefore + 1, s.AdActions(AnalyticsAdType.Banner).Count(a => a == AnalyticsAdAction.Request));
        Assert.False(MediationSdk.IsBannerVisible(SdkScope.BigBanner)); // the old one went with the new request
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.BigBanner), 5);
        Assert.True(MediationSdk.IsBannerVisible(SdkScope.BigBanner));
        // Single fails on none and on two, so it proves that the fresh banner replaced the old one
        // and was not stacked on it.
        Assert.Equal(BannerAdSize.Width300Height250, Assert.Single(MediationSdk.VisibleBanners));
    }

    [Fact]
    public void Normal_without_rerequest_shows_the_loaded_banner_without_a_request()
    {
        using var s = new SdkScope();
        s.StartAds();
        LoadBanner(s, BannerAD.Style.Normal);
        LoadBanner(s, BannerAD.Style.Big); // hides the normal one
        Assert.False(MediationSdk.IsBannerVisible(SdkScope.Banner));
        var eventsBefore = s.Analytics.Count;

        BannerAD.Instance.Show(BannerAD.Style.Normal, false);

        // Still the one request from the initial load: the hidden banner was kept and brought back
        // in the same call, with no frames run in between.
        Assert.Equal(1, MediationSdk.CountCalls(SdkScope.Banner, "request banner"));
        Assert.True(MediationSdk.IsBannerVisible(SdkScope.Banner));
        Assert.False(MediationSdk.IsBannerVisible(SdkScope.BigBanner));
        Assert.Equal(eventsBefore, s.Analytics.Count);
        Assert.Equal(BannerAdSize.Width320Height50, Assert.Single(MediationSdk.VisibleBanners));
    }

    [Fact]
    public void A_big_banner_that_loads_after_the_normal_one_was_asked_for_stays_hidden()
    {
        using var s = new SdkScope();
        s.StartAds();
        BannerAD.Instance.Show(BannerAD.Style.Big, true);
        // Both requests are now pending and the normal style was asked for last. When the big
        // banner finishes loading it has to notice that it is no longer wanted.
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
        s.RunUntil(() => MediationSdk.IsLoaded(SdkScope.BigBanner) && MediationSdk.IsLoaded(SdkScope.Banner), 5);
        // Extra frames give a late callback the chance to show the wrong banner before the checks
        // below.
        s.Frames(2);

        Assert.False(MediationSdk.IsBannerVisible(SdkScope.BigBanner));
        Assert.True(MediationSdk.IsBannerVisible(SdkScope.Banner));
        Assert.Contains("加载 大 Banner 成功：" + SdkScope.BigBanner, s.Lines);
        Assert.Contains("加载 小 Banner 成功：" + SdkScope.Banner, s.Lines);
        // Both loads count as banner "show" for analytics, placement = level.
        Assert.Equal(2, s.AdEvents(AnalyticsAdType.Banner).Count(e => e.Action == AnalyticsAdAction.Show && e.Placement == "7" && e.SdkName == "Mediation"));
    }

    [Theory]
    [InlineData(BannerAD.Style.Normal, SdkScope.Banner, "加载 小 Banner 失败 ：")]
    [InlineData(BannerAD.Style.Big, SdkScope.BigBanner, "加载 大 Banner 失败  ：")]
    public void A_failed_banner_is_reported_and_not_retried_until_the_next_show(BannerAD.Style style, string unit, string logText)
    {
        using var s = new SdkScope(AdNetworkMode.Fail);
        s.StartAds();
        BannerAD.Instance.Show(style, false);
        // Long enough for an automatic retry to show up; the counts below would then exceed one
        // request.
        s.RunFor(20);

        Assert.Contains(logText + unit, s.Lines);
        Assert.Equal(new[] { AnalyticsAdAction.Request, AnalyticsAdAction.FailedShow }, s.AdActions(AnalyticsAdType.Banner));
        Assert.Equal(1, MediationSdk.CountCalls(unit, "request banner"));

        BannerAD.Instance.Show(style, false);
        // The failed load leaves nothing to show, so this call sends a second request even without
        // the rerequest flag.
        Assert.Equal(2, MediationSdk.CountCalls(unit, "request banner"));
    }

    [Fact]
    public void A_banner_asked_for_before_the_sdk_is_ready_appears_once_it_is()
    {
        using var s = new SdkScope();
        // Touching the helper begins the SDK start-up, but unlike StartAds nothing here waits for
        // it, so the show comes too early and has to be remembered.
        _ = AdMediationHelper.Instance;
        BannerAD.Instance.Show(BannerAD.Style.Normal, false); // the HUD asks on its first frame
        s.RunFor(3);

        Assert.True(MediationSdk.IsBannerVisible(SdkScope.Banner));
        Assert.Contains("加载 小 Banner 成功：" + SdkScope.Banner, s.Lines);
    }

    [Fact]
    public void Hide_and_destroy_take_the_banners_off_screen()
    {
        using var s = new SdkScope();
        s.StartAds();
        LoadBanner(s, BannerAD.Style.Normal);

        BannerAD.Instance.Hide();
        Assert.Empty(MediationSdk.VisibleBanners);

        // Visible again without stepping a frame, since hiding keeps the loaded banner.
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
        Assert.True(MediationSdk.IsBannerVisible(SdkScope.Banner));
        BannerAD.Instance.Destroy();
        Assert.Empty(MediationSdk.VisibleBanners);
        BannerAD.Instance.Show(BannerAD.Style.Normal, false); // destroyed: a new request
        // The first load and this last show make 2. The show after Hide added none, which is what
        // separates Hide from Destroy.
        Assert.Equal(2, MediationSdk.CountCalls(SdkScope.Banner, "request banner"));
    }
}
