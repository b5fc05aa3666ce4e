using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The local stand-in of the attribution (deep-link) SDK: a session that answers on the main
/// thread shortly after it starts, and events kept in memory. Sending is safe from any thread,
/// since impression revenue arrives from the mediation's background thread.
/// </summary>
public static class AttributionSdk
{
    /// <summary>Delay of the session's answer, in game seconds.</summary>
    public const float SessionSeconds = 0.2f;

    private static readonly object Gate = new();
    private static readonly List<AttributionEvent> Sent = new();
    private static bool _trackingDisabled;
    private static bool _sessionStarted;
    private static bool _hasKey;

    static AttributionSdk()
    {
        GameState.OnReset(Reset);
    }

    public static bool TrackingDisabled { get { lock (Gate) return _trackingDisabled; } }
    public static bool SessionStarted { get { lock (Gate) return _sessionStarted; } }
    /// <summary>True when the SDK found its live key.</summary>
    public static bool HasKey { get { lock (Gate) return _hasKey; } }

    /// <summary>How many received events stay in memory.</summary>
    public const int MemoryLimit = 1024;

    /// <summary>The latest events received (at most <see cref="MemoryLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AttributionEvent> Events { get { lock (Gate) return Sent.ToArray(); } }

    /// <summary>While tracking is disabled events are dropped.</summary>
    public static void SetTrackingDisabled(bool disabled)
    {
        lock (Gate) _trackingDisabled = disabled;
    }

    /// <summary>Starts the session; the callback gets the link the app was opened with (none here).</summary>
    public static void InitSession(AttributionSessionCallback callback)
    {
        var setting = SdkOwnSettings.Read("attribution");
        lock (Gate)
        {
            if (_sessionStarted) return;
            _sessionStarted = true;
            _hasKey = setting is { } s && !string.IsNullOrEmpty(s.AttributionKey);
        }
        if (!HasKey) Log.Warning("attribution: live key missing");
        SdkClock.After(SessionSeconds, () => callback(new AttributionUniversalObject(), new AttributionLinkProperties(), null));
    }

    /// <summary>Sends an event. The SDK keeps its own copy, so the caller's object may change afterwards.</summary>
    public static void LogEvent(AttributionEvent e)
    {
        var copy = e.Copy();
        copy.SentOnThread = Environment.CurrentManagedThreadId;
        lock (Gate)
        {
            if (_trackingDisabled) return;
            if (Sent.Count >= MemoryLimit) Sent.RemoveRange(0, MemoryLimit / 2);
            Sent.Add(copy);
        }
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Sent.Clear();
            _trackingDisabled = false;
            _sessionStarted = false;
            _hasKey = false;
        }
    }
}
