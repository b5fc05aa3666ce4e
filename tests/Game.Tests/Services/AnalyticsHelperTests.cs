/*
 * Tests that the analytics helper turns game moments into the right events, and that these reach
 * both the SDK's event list and its file of one JSON object per line. Each test opens its own
 * SdkScope and reads the file from that scope's data directory. First use of the helper starts the
 * SDK, which is why the last test sends its early event to the SDK directly. Whole events are
 * compared, so every field has to match.
 */
using System.Text.Json;

namespace DiceSiege.Tests;

[Collection("game")]
public class AnalyticsHelperTests
{
    /// <summary>
    /// A win sends one Complete event tagged AdOk. A loss sends two, in this order: Complete tagged
    /// AdNo, then Fail, which has a null score. The level 7 passed in by the test appears as the
    /// text "7".
    /// </summary>
    public static TheoryData<bool, AnalyticsEvent[]> LevelEnds => new()
    {
        { true, new AnalyticsEvent[] { new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdOk", "7", 1) } },
        { false, new AnalyticsEvent[]
            {
                new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdNo", "7", 1),
                new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Fail, "1", "2", "7", null),
            } },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void A_level_end_sends_exactly_the_progression_events(bool won, AnalyticsEvent[] expected)
    {
        using var s = new SdkScope();
        var a = AnalyticsHelper.Instance;
        // What the result screen sends: a won level saw its interstitial, the lost one did not.
        a.LogLevelFinish(7, won ? AnalyticsHelper.AdState.AdOk : AnalyticsHelper.AdState.AdNo);
        if (!won) a.LogLevelFail(7);

        // Equality of the full list also catches surplus events and a wrong order.
        Assert.Equal(expected, s.Analytics);
        var lines = File.ReadAllLines(Path.Combine(s.G.DataDir, AnalyticsSdk.FileName));
        // The expected lines come from the SDK's own serialiser, so this proves that file and list
        // agree in content and order. The JSON shape itself is checked in the next test.
        Assert.Equal(expected.Select(AnalyticsSdk.ToJsonLine), lines);
    }

    [Fact]
    public void The_file_holds_one_readable_object_per_event()
    {
        using var s = new SdkScope();
        var a = AnalyticsHelper.Instance;
        a.LogLevelStart(3);
        a.LogAd("Mediation", "3", AnalyticsAdType.RewardedVideo, AnalyticsAdAction.FailedShow);
        a.LogAnalyticsError("load_Interstitial_Failed_medsdk：3:NO_FILL", AnalyticsErrorSeverity.Error);

        // Parsing line by line fails if an event is spread over several lines or if a line holds
        // more than one object.
        var docs = File.ReadAllLines(Path.Combine(s.G.DataDir, AnalyticsSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "progression", "ad", "error" }, docs.Select(d => d.GetProperty("kind").GetString()));
        Assert.Equal("Start", docs[0].GetProperty("Status").GetString());
        Assert.Equal(3, docs[0].GetProperty("Score").GetInt32());
        // TryGetProperty also returns true for a property that is present but null, so the unset
        // field must be left out of the JSON entirely.
        Assert.False(docs[0].TryGetProperty("Progression3", out _));
        Assert.Equal("FailedShow", docs[1].GetProperty("Action").GetString());
        // The message contains a full-width colon, which has to survive being written to the file
        // and parsed again.
        Assert.Equal("load_Interstitial_Failed_medsdk：3:NO_FILL", docs[2].GetProperty("Message").GetString());
    }

    [Fact]
    public void Ad_steps_and_errors_are_logged_with_their_texts()
    {
        using var s = new SdkScope();
        var a = AnalyticsHelper.Instance;
        a.LogAd("Mediation", "12", AnalyticsAdType.Interstitial, AnalyticsAdAction.Loaded);
        a.LogAnalyticsError("boom", AnalyticsErrorSeverity.Error);

        // Contains compares whole log lines here, so the double spaces in the text are part of
        // what is expected.
        Assert.Contains("Mediation  12 Interstitial  Loaded", s.Lines);
        Assert.Contains("boom Error", s.Lines);
        Assert.Equal(new AnalyticsEvent[]
        {
            new AnalyticsAdEvent(AnalyticsAdAction.Loaded, AnalyticsAdType.Interstitial, "Mediation", "12"),
            new AnalyticsErrorEvent(AnalyticsErrorSeverity.Error, "boom"),
        }, s.Analytics);
    }

    [Fact]
    public void Events_sent_before_the_sdk_starts_are_kept_until_it_does()
    {
        using var s = new SdkScope();
        // This goes past the helper on purpose, as touching AnalyticsHelper.Instance would already
        // start the SDK.
        AnalyticsSdk.NewErrorEvent(AnalyticsErrorSeverity.Error, "early");
        Assert.Empty(s.Analytics);
        _ = AnalyticsHelper.Instance; // starts the SDK on this platform at once
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.True(AnalyticsSdk.HasKeys);
        // The early event is delivered once and nothing is added to it by the start itself.
        Assert.Equal(new AnalyticsEvent[] { new AnalyticsErrorEvent(AnalyticsErrorSeverity.Error, "early") }, s.Analytics);
    }
}
