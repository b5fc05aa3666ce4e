/*
 * Checks how the SDKs come up: with the full game boot, with the settings record missing, and with
 * the ad network answering in different ways. SdkScope registers settings whose keys are
 * recognisable texts, so a test can follow each key to its place in the mediation configuration or
 * search the outputs for it. Booting only begins the work; frames must run before the SDKs and the
 * first ads are ready. The last test covers the words that select an ad network mode.
 */
using Engine.Platform;

namespace DiceSiege.Tests;

[Collection("game")]
public class SdkStartUpTests
{
    [Fact]
    public void Start_up_brings_every_sdk_up_and_the_mediation_gets_the_network_keys_in_order()
    {
        using var s = new SdkScope();
        s.G.Boot();
        s.RunFor(3);

        Assert.True(MediationSdk.IsSdkInitialized);
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.True(AttributionSdk.SessionStarted);
        Assert.True(SocialSdk.IsInitialized);
        Assert.Contains("广告 SDK 初始化完成，开始初始化广告", s.Lines);
        // The placements came up and asked for their first full-screen ads.
        Assert.True(MediationSdk.IsLoaded(SdkScope.Interstitial));
        Assert.True(MediationSdk.IsLoaded(SdkScope.Rewarded));

        // Networks are matched by position, and Secrets[4] to Secrets[7] are the keys of the first
        // three in that order. Reordering either list breaks the match. The setting names differ
        // by network (sdk_key, app_id, appId), so they are compared exactly.
        var config = MediationSdk.Configuration!;
        Assert.Equal(SdkScope.Banner, config.AdUnitId);
        Assert.Equal(4, config.MediatedNetworks.Count);
        Assert.Equal(new[] { "sdk_key" }, config.MediatedNetworks[0].NetworkConfiguration.Keys);
        Assert.Equal(SdkScope.Secrets[4], config.MediatedNetworks[0].NetworkConfiguration["sdk_key"]);
        Assert.Equal(SdkScope.Secrets[5], config.MediatedNetworks[1].NetworkConfiguration["app_id"]);
        Assert.Equal(MediatedNetworkNames.NetworkThreeAdapter, config.MediatedNetworks[2].AdapterConfigurationClassName);
        Assert.Equal(new[] { "appId", "appKey" }, config.MediatedNetworks[2].NetworkConfiguration.Keys);
        Assert.Equal(SdkScope.Secrets[6], config.MediatedNetworks[2].NetworkConfiguration["appId"]);
        Assert.Equal(SdkScope.Secrets[7], config.MediatedNetworks[2].NetworkConfiguration["appKey"]);
        Assert.Equal(MediatedNetworkNames.SocialAudienceNetwork, config.MediatedNetworks[3].NetworkName);
        // The fourth network is listed without any key of its own.
        Assert.Empty(config.MediatedNetworks[3].NetworkConfiguration);
    }

    [Theory]
    [InlineData(AdNetworkMode.Ok)]
    [InlineData(AdNetworkMode.Fail)]
    [InlineData(AdNetworkMode.Slow)]
    public void No_key_or_secret_reaches_the_log_or_the_analytics_file(AdNetworkMode mode)
    {
        using var s = new SdkScope(mode);
        // No one is there to close the ads, and an interstitial left open would make the later
        // video fail to play.
        AdNetworkSimulation.AutoClose = true;
        s.G.Boot();
        s.RunFor(2);
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
        InterstitialAD.Instance.Show(_ => { });
        // Long enough for the Slow mode, where an ad is still not on screen after 15.5 seconds.
        s.RunFor(25);
        BannerAD.Instance.Show(BannerAD.Style.Big, true);
        RewardedVideoAD.Instance.Show(_ => { });
        s.RunFor(25);
        // Must come before the texts are gathered, or lines written by impressions still in
        // progress would escape the search.
        MediationSdk.WaitForImpressions(TimeSpan.FromSeconds(10));

        var texts = s.Lines.ToList();
        texts.Add(File.ReadAllText(Path.Combine(s.G.DataDir, AnalyticsSdk.FileName)));
        // The ToString forms are searched as well, since printing the configuration would put them
        // straight into a log.
        texts.Add(MediationSdk.Configuration!.ToString());
        texts.AddRange(MediationSdk.Configuration.MediatedNetworks.Select(n => n.ToString()));
        texts.AddRange(AttributionSdk.Events.SelectMany(e => e.CustomData.Select(kv => kv.Value)));
        foreach (var secret in SdkScope.Secrets)
            Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.Ordinal));
        Assert.Empty(s.G.Errors);
    }

    [Fact]
    public void Without_a_settings_record_the_analytics_and_social_sdks_still_start()
    {
        using var s = new SdkScope(registerProject: false);
        // Puts an object of the wrong type under the settings' name, so the lookup finds something
        // that cannot be used as a Project.
        Engine.Resources.AssetStore.Register(Project.AssetName, new object()); // no usable record
        _ = AnalyticsHelper.Instance;
        _ = SocialSdkHelper.Instance;
        Assert.True(AnalyticsSdk.IsInitialized);
        // The SDK is up but has no keys, and the warning checked below is the only sign of it in
        // the log.
        Assert.False(AnalyticsSdk.HasKeys);
        Assert.True(SocialSdk.IsInitialized);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("analytics", StringComparison.Ordinal));
    }

    /// <summary>
    /// "FAIL" in capitals shows that case is ignored. An unknown word makes TryParse return false
    /// instead of falling back to a mode.
    /// </summary>
    [Theory]
    [InlineData("ok", AdNetworkMode.Ok)]
    [InlineData("slow", AdNetworkMode.Slow)]
    [InlineData("FAIL", AdNetworkMode.Fail)]
    [InlineData("never", AdNetworkMode.Never)]
    public void The_command_line_words_name_the_modes(string word, AdNetworkMode mode)
    {
        Assert.True(AdNetworkSimulation.TryParse(word, out var m));
        Assert.Equal(mode, m);
        Assert.False(AdNetworkSimulation.TryParse("sometimes", out _));
    }
}
