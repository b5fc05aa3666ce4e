/*
 * Tests the attribution helper by calling it in an SdkScope and reading back the events and log
 * lines that the SDK recorded. First access to the helper starts the session, so tests prepare any
 * prior state before it and take log counts after it.
 */
namespace DiceSiege.Tests;

[Collection("game")]
public class AttributionHelperTests
{
    [Fact]
    public void A_click_then_a_purchase_send_the_click_the_purchase_and_the_page_event()
    {
        using var s = new SdkScope();
        var h = AttributionHelper.Instance;
        h.LogPurchaseClickEvent("sub_click", 3);
        h.LogPurchaseEvent("sku.monthly");

        var events = AttributionSdk.Events;
        // The 3 passed with the click returns in the page event, which follows the purchase, so
        // the helper carries the number from one call to the other.
        Assert.Equal(new[] { "sub_click", "PURCHASE", "page(3)-sub" }, events.Select(e => e.Name));
        Assert.Null(events[0].Standard);
        Assert.Equal(new[] { new KeyValuePair<string, string>("SKU", "sku.monthly") }, events[1].CustomData);
        Assert.Empty(events[2].CustomData);
    }

    [Fact]
    public void The_session_starts_with_tracking_on_and_logs_the_link_it_was_opened_with()
    {
        using var s = new SdkScope();
        // Tracking is switched off first, so the later check proves that the helper turned it on.
        AttributionSdk.SetTrackingDisabled(true);
        _ = AttributionHelper.Instance;
        s.RunFor(1);

        Assert.False(AttributionSdk.TrackingDisabled);
        Assert.True(AttributionSdk.SessionStarted);
        Assert.True(AttributionSdk.HasKey);
        Assert.Contains(s.Lines, l => l.StartsWith("Universal Object: {", StringComparison.Ordinal));
        Assert.Contains(s.Lines, l => l.StartsWith("Link Properties: {", StringComparison.Ordinal));
        Assert.Empty(s.G.Errors);
    }

    [Fact]
    public void A_session_error_goes_to_the_error_log_and_nothing_else_is_logged()
    {
        using var s = new SdkScope();
        var h = AttributionHelper.Instance;
        // Counted after the helper exists, so its start-up lines are left out. The error itself
        // accounts for the one extra line.
        int before = s.Lines.Count();
        h.OnDeepLinkOpened(null, null, "network unreachable");

        Assert.Equal(new[] { "network unreachable" }, s.G.Errors);
        Assert.Equal(before + 1, s.Lines.Count());
    }
}
