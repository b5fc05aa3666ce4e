/*
 * Tests that ad impressions are passed on to attribution as purchase events, whichever thread they
 * arrive on. The theory calls the helper's handler from many threads at once and checks that every
 * event is complete and none is lost or doubled. The second test takes the full route, from a
 * shown interstitial to the recorded event. Custom data is read by position, so the order in Keys
 * is part of what is tested.
 */
using System.Globalization;

namespace DiceSiege.Tests;

[Collection("game")]
public class ImpressionForwardingTests
{
    /// <summary>
    /// The checks index into this order: 1 is the ad unit, 4 the impression id, 6 the revenue, 10
    /// the priority and 15 the JSON.
    /// </summary>
    private static readonly string[] Keys =
    {
        "app_version", "adunit_id", "adunit_name", "adunit_format", "impressionId", "currency", "publisher_revenue",
        "adgroup_id", "adgroup_name", "adgroup_type", "adgroup_priority", "country", "precision", "network_name",
        "network_placement_id", "jsonRepresentation",
    };

    /// <summary>
    /// The number n is written into the unit, the id and the JSON, so a mix-up of two impressions
    /// shows as a mismatch between them.
    /// </summary>
    private static ImpressionData Impression(int n, double? revenue, int? priority) => new()
    {
        AppVersion = "2.1", AdUnitId = "u" + n, AdUnitName = "name", AdUnitFormat = "Fullscreen", ImpressionId = "imp" + n,
        Currency = "USD", PublisherRevenue = revenue, AdGroupId = "g", AdGroupName = "gn", AdGroupType = "gt",
        AdGroupPriority = priority, Country = "FR", Precision = "exact", NetworkName = "net", NetworkPlacementId = "np",
        JsonRepresentation = "{\"n\":" + n + "}",
    };

    [Theory]
    [InlineData(0.0125, 3, "0.0125", "3", 0.0125f)]
    [InlineData(null, null, "", "", 0f)]
    public void Sends_the_sixteen_entries_in_order_with_the_revenue_from_many_threads(double? revenue, int? priority, string revenueText, string priorityText, float expectedRevenue)
    {
        using var s = new SdkScope();
        var helper = AdMediationHelper.Instance;
        // This makes 8 * 50 = 400 impressions.
        const int threads = 8, perThread = 50;
        int mainThread = Environment.CurrentManagedThreadId;

        // Plain threads, so none of the work can run inline on the test's own thread.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Each thread gets its own block of numbers: thread 2 at i = 7 sends 2 * 50 + 7 = 107,
            // and no other thread uses it.
            for (int i = 0; i < perThread; i++) helper.OnImpressionTrackedEvent("u", Impression(t * perThread + i, revenue, priority));
        })).ToArray();
        foreach (var w in workers) w.Start();
        // The events are read after all workers have ended. The time limit turns a deadlock into a
        // failed test.
        foreach (var w in workers) Assert.True(w.Join(TimeSpan.FromSeconds(30)));

        var events = AttributionSdk.Events;
        Assert.Equal(threads * perThread, events.Count);
        Assert.All(events, e =>
        {
            Assert.Equal(AttributionStandardEvent.Purchase, e.Standard);
            Assert.Equal(Keys, e.CustomData.Select(kv => kv.Key));
            // A missing revenue or priority becomes an empty text, so its entry keeps its place,
            // while the numeric revenue becomes 0.
            Assert.Equal(revenueText, e.CustomData[6].Value);
            Assert.Equal(priorityText, e.CustomData[10].Value);
            Assert.Equal(expectedRevenue, e.Revenue);
        });
        // Every impression arrived whole: its id, unit and JSON agree.
        var ids = events.Select(e =>
        {
            // Cuts off the leading "imp", so "imp107" gives 107.
            var n = int.Parse(e.CustomData[4].Value[3..], CultureInfo.InvariantCulture);
            Assert.Equal("u" + n, e.CustomData[1].Value);
            Assert.Equal("{\"n\":" + n + "}", e.CustomData[15].Value);
            return n;
        }).OrderBy(n => n);
        // Sorted, the ids must be exactly 0 to 399. A lost impression leaves a gap and a doubled
        // one repeats a number.
        Assert.Equal(Enumerable.Range(0, threads * perThread), ids);
        // The handler was never called on the test's thread, so an event sent there would mean the
        // work had been moved to it.
        Assert.DoesNotContain(events, e => e.SentOnThread == mainThread);
        Assert.Empty(s.G.Errors);
    }

    [Fact]
    public void A_shown_interstitial_reports_its_revenue_to_attribution_from_a_background_thread()
    {
        using var s = new SdkScope();
        s.StartAds();
        InterstitialAD.Instance.Show(_ => { });
        s.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);
        // The report is sent in the background, so the overlay being open does not mean the event
        // has been recorded yet.
        Assert.True(MediationSdk.WaitForImpressions(TimeSpan.FromSeconds(10)));

        var e = Assert.Single(AttributionSdk.Events);
        Assert.Equal("PURCHASE", e.Name);
        Assert.Equal(SdkScope.Interstitial, e.CustomData[1].Value);
        Assert.True(e.Revenue > 0);
        Assert.NotEqual(Environment.CurrentManagedThreadId, e.SentOnThread);
    }
}
