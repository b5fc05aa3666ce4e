/*
 * Opens the attribution session at start-up and reports purchases in two steps. A click stores its
 * page index, and a later success event builds its name from that index, so the click must be
 * logged first for the page to be right.
 */
using Engine.Platform;

namespace DiceSiege;

/// <summary>Starts the attribution SDK's session and sends it purchase events.</summary>
public class AttributionHelper : MonoSingleton<AttributionHelper>
{
    /// <summary>The page index given with the last purchase click.</summary>
    public int index;

    protected override void Start()
    {
        AttributionSdk.SetTrackingDisabled(false);
        Log.Info("归因 SDK 开始会话");
        AttributionSdk.InitSession(OnDeepLinkOpened);
    }

    public void OnDeepLinkOpened(AttributionUniversalObject? universalObject, AttributionLinkProperties? linkProperties, string? error)
    {
        // An error ends the callback here; otherwise either object may still be null and is logged
        // as "null".
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error(error);
            return;
        }
        Log.Info("归因 SDK 会话就绪");
        Log.Info("Universal Object: " + (universalObject?.ToJsonString() ?? "null"));
        Log.Info("Link Properties: " + (linkProperties?.ToJsonString() ?? "null"));
    }

    /// <summary>
    /// Sends two events: the standard purchase with its SKU, then the page event.
    /// </summary>
    public void LogPurchaseEvent(string AndroidSku)
    {
        var e = new AttributionEvent(AttributionStandardEvent.Purchase);
        e.AddCustomData("SKU", AndroidSku);
        AttributionSdk.LogEvent(e);
        LogPurchaseSucEvent();
    }

    /// <summary>
    /// After a click on page 2 the event is named "page(2)-sub"; before any click the index is 0.
    /// </summary>
    public void LogPurchaseSucEvent() =>
        AttributionSdk.LogEvent(new AttributionEvent(string.Format("page({0})-sub", index)));

    public void LogPurchaseClickEvent(string name, int pageIndex)
    {
        index = pageIndex;
        AttributionSdk.LogEvent(new AttributionEvent(name));
    }
}
