/*
 * Logs more numbered events than the memory limit allows and checks that the newest unbroken run
 * is kept. The number in each name shows both the order and any gap.
 */
namespace DiceSiege.Tests;

/// <summary>A long session must not grow the stand-ins' in-memory event lists without end.</summary>
[Collection("game")]
public class SdkMemoryBoundTests
{
    [Fact]
    public void Analytics_keeps_the_latest_events_in_memory_and_every_event_in_its_file()
    {
        using var s = new SdkScope();
        _ = AnalyticsHelper.Instance; // starts the SDK
        int total = AnalyticsSdk.MemoryLimit + 100;
        for (int i = 0; i < total; i++) AnalyticsSdk.NewErrorEvent(AnalyticsErrorSeverity.Error, $"e{i}");

        var kept = AnalyticsSdk.Events.OfType<AnalyticsErrorEvent>().ToArray();
        // The lower bound allows a trim that drops up to half of the list at once, so the exact
        // count is left open.
        Assert.InRange(kept.Length, AnalyticsSdk.MemoryLimit / 2, AnalyticsSdk.MemoryLimit);
        Assert.Equal($"e{total - 1}", kept[^1].Message);
        // With a limit of 1000, for example, total is 1100; if 600 events were kept, the first
        // would have to be e500.
        Assert.Equal($"e{total - kept.Length}", kept[0].Message); // the newest run of events, none skipped
        var lines = File.ReadAllLines(Path.Combine(s.G.DataDir, AnalyticsSdk.FileName));
        // Counts lines holding a JSON string that starts with e, so the start-up events must not
        // contain one.
        Assert.Equal(total, lines.Count(l => l.Contains("\"e", StringComparison.Ordinal)));
    }

    [Fact]
    public void Attribution_keeps_the_latest_events_in_memory()
    {
        using var s = new SdkScope();
        // More than a full limit's worth of events has to be dropped, so a single early trim is
        // not enough.
        int total = AttributionSdk.MemoryLimit * 2 + 7;
        for (int i = 0; i < total; i++) AttributionSdk.LogEvent(new AttributionEvent($"e{i}"));

        var kept = AttributionSdk.Events;
        Assert.InRange(kept.Count, AttributionSdk.MemoryLimit / 2, AttributionSdk.MemoryLimit);
        Assert.Equal($"e{total - 1}", kept[^1].Name);
        Assert.Equal($"e{total - kept.Count}", kept[0].Name);
    }
}
