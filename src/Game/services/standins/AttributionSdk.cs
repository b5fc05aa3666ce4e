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

    // One run's session and events; a new runtime starts with none.
    private sealed class State
    {
        public readonly object Gate = new();
        public readonly List<AttributionEvent> Sent = new();
        public bool TrackingDisabled;
        public bool SessionStarted;
        public bool HasKey;
    }

    private static readonly Engine.PerRun<State> s_state = new(static () => new State());
    private static State S => s_state.Value!;

    static AttributionSdk()
    {
        GameState.OnReset(s_state.Forget);
    }

    public static bool TrackingDisabled { get { var s = S; lock (s.Gate) return s.TrackingDisabled; } }
    public static bool SessionStarted { get { var s = S; lock (s.Gate) return s.SessionStarted; } }
    /// <summary>True when the SDK found its live key.</summary>
    public static bool HasKey { get { var s = S; lock (s.Gate) return s.HasKey; } }

    /// <summary>How many received events stay in memory.</summary>
    public const int MemoryLimit = 1024;

    /// <summary>The latest events received (at most <see cref="MemoryLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AttributionEvent> Events { get { var s = S; lock (s.Gate) return s.Sent.ToArray(); } }

    /// <summary>While tracking is disabled events are dropped.</summary>
    public static void SetTrackingDisabled(bool disabled)
    {
        var s = S;
        lock (s.Gate) s.TrackingDisabled = disabled;
    }

    /// <summary>Starts the session; the callback gets the link the app was opened with (none here).</summary>
    public static void InitSession(AttributionSessionCallback callback)
    {
        var setting = SdkOwnSettings.Read("attribution");
        var state = S;
        lock (state.Gate)
        {
            if (state.SessionStarted) return;
            state.SessionStarted = true;
            state.HasKey = setting is { } s && !string.IsNullOrEmpty(s.AttributionKey);
        }
        if (!HasKey) Log.Warning("attribution: live key missing");
        SdkClock.After(SessionSeconds, () => callback(new AttributionUniversalObject(), new AttributionLinkProperties(), null));
    }

    /// <summary>Sends an event. The SDK keeps its own copy, so the caller's object may change afterwards.</summary>
    public static void LogEvent(AttributionEvent e)
    {
        var copy = e.Copy();
        copy.SentOnThread = Environment.CurrentManagedThreadId;
        var s = S;
        lock (s.Gate)
        {
            if (s.TrackingDisabled) return;
            if (s.Sent.Count >= MemoryLimit) s.Sent.RemoveRange(0, MemoryLimit / 2);
            s.Sent.Add(copy);
        }
    }
}
