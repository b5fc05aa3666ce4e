using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The local stand-in of the analytics SDK: progression, ad and error events, kept in memory and
/// appended as JSON lines to "analytics.jsonl" in the data folder. Events sent before it is
/// initialised wait and are recorded when it starts. Thread-safe: impression revenue arrives from
/// the mediation's background thread.
/// </summary>
public static class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    // One run's events and file; a new runtime starts with none.
    private sealed class State
    {
        public readonly object Gate = new();
        public readonly List<AnalyticsEvent> Recorded = new();
        public readonly List<AnalyticsEvent> Waiting = new();
        public bool Initialized;
        public bool HasKeys;
        public bool ImpressionsHooked;
        public bool FileWarned;
        public string? FilePath;
        public LineFile? File;

        // Impression reports come from the mediation's background thread: bound to this run's
        // state, they never land in whichever run is current by then.
        public void OnImpression(string adUnitId, ImpressionData data) =>
            Send(this, new AnalyticsImpressionEvent(data.AdUnitFormat ?? "", data.PublisherRevenue, data.Currency ?? ""));
    }

    private static readonly Engine.PerRun<State> s_state = new(static () => new State());
    private static State S => s_state.Value!;

    static AnalyticsSdk()
    {
        GameState.OnReset(Reset);
    }

    public static bool IsInitialized { get { var s = S; lock (s.Gate) return s.Initialized; } }

    /// <summary>True when the SDK found its game key and secret key.</summary>
    public static bool HasKeys { get { var s = S; lock (s.Gate) return s.HasKeys; } }

    /// <summary>How many recorded events stay in memory (the file keeps the latest few MB).</summary>
    public const int MemoryLimit = 256;

    /// <summary>The latest recorded events (at most <see cref="MemoryLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events { get { var s = S; lock (s.Gate) return s.Recorded.ToArray(); } }

    /// <summary>The file the events go to (set once the SDK starts).</summary>
    public static string? FilePath { get { var s = S; lock (s.Gate) return s.FilePath; } }

    /// <summary>Starts the SDK with its own keys; a second call does nothing.</summary>
    public static void Initialize()
    {
        var setting = SdkOwnSettings.Read("analytics");
        var state = S;
        lock (state.Gate)
        {
            if (state.Initialized) return;
            state.Initialized = true;
            state.HasKeys = setting is { } s && !string.IsNullOrEmpty(s.AnalyticsGameKey) && !string.IsNullOrEmpty(s.AnalyticsSecretKey);
            state.FilePath = DataFolder.Combine(FileName);
            state.File = new LineFile(state.FilePath);
            foreach (var e in state.Waiting) Store(state, e);
            state.Waiting.Clear();
        }
        if (!HasKeys) Log.Warning("analytics: game key or secret key missing");
    }

    /// <summary>Asks the user for permission to track; the stand-in answers "authorized" on the next frame.</summary>
    public static void RequestTrackingAuthorization(IAnalyticsTrackingListener listener) =>
        SdkClock.After(0, listener.TrackingConsentAuthorized);

    /// <summary>Records the revenue of every ad impression the mediation reports.</summary>
    public static void SubscribeMediationImpressions()
    {
        var state = S;
        lock (state.Gate)
        {
            if (state.ImpressionsHooked) return;
            state.ImpressionsHooked = true;
        }
        MediationSdk.OnImpressionTrackedEventBg += state.OnImpression;
    }

    public static void NewProgressionEvent(AnalyticsProgressionStatus status, string progression01, string progression02, int score) =>
        Send(new AnalyticsProgressionEvent(status, progression01, progression02, null, score));

    public static void NewProgressionEvent(AnalyticsProgressionStatus status, string progression01, string progression02, string progression03) =>
        Send(new AnalyticsProgressionEvent(status, progression01, progression02, progression03, null));

    public static void NewProgressionEvent(AnalyticsProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Send(new AnalyticsProgressionEvent(status, progression01, progression02, progression03, score));

    public static void NewAdEvent(AnalyticsAdAction adAction, AnalyticsAdType adType, string adSdkName, string adPlacement) =>
        Send(new AnalyticsAdEvent(adAction, adType, adSdkName, adPlacement));

    public static void NewErrorEvent(AnalyticsErrorSeverity severity, string message) =>
        Send(new AnalyticsErrorEvent(severity, message));

    /// <summary>One event as the file holds it.</summary>
    public static string ToJsonLine(AnalyticsEvent e) => JsonText.Write(w => WriteEvent(w, e), relaxed: true);

    // The kind first, then the record's fields in order; absent (null) fields are left out and
    // enumerations written by name.
    private static void WriteEvent(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        switch (e)
        {
            case AnalyticsProgressionEvent p:
                w.WriteString("kind", "progression");
                JsonText.Enum(w, nameof(p.Status), p.Status);
                String(w, nameof(p.Progression1), p.Progression1);
                String(w, nameof(p.Progression2), p.Progression2);
                String(w, nameof(p.Progression3), p.Progression3);
                if (p.Score is { } score) w.WriteNumber(nameof(p.Score), score);
                break;
            case AnalyticsAdEvent a:
                w.WriteString("kind", "ad");
                JsonText.Enum(w, nameof(a.Action), a.Action);
                JsonText.Enum(w, nameof(a.AdType), a.AdType);
                String(w, nameof(a.SdkName), a.SdkName);
                String(w, nameof(a.Placement), a.Placement);
                break;
            case AnalyticsErrorEvent r:
                w.WriteString("kind", "error");
                JsonText.Enum(w, nameof(r.Severity), r.Severity);
                String(w, nameof(r.Message), r.Message);
                break;
            case AnalyticsImpressionEvent i:
                w.WriteString("kind", "impression");
                String(w, nameof(i.AdFormat), i.AdFormat);
                if (i.Revenue is { } revenue) w.WriteNumber(nameof(i.Revenue), revenue);
                String(w, nameof(i.Currency), i.Currency);
                break;
            default:
                throw new NotSupportedException($"no JSON form for {e.GetType().Name}");
        }
        w.WriteEndObject();
    }

    private static void String(Utf8JsonWriter w, string name, string? value)
    {
        if (value != null) w.WriteString(name, value);
    }

    private static void Send(AnalyticsEvent e) => Send(S, e);

    private static void Send(State s, AnalyticsEvent e)
    {
        lock (s.Gate)
        {
            if (s.Initialized) Store(s, e);
            else s.Waiting.Add(e);
        }
    }

    // Under the state's gate.
    private static void Store(State s, AnalyticsEvent e)
    {
        // Bounded, so a long session does not grow it without end; the oldest half goes.
        if (s.Recorded.Count >= MemoryLimit) s.Recorded.RemoveRange(0, MemoryLimit / 2);
        s.Recorded.Add(e);
        // Capped and rotated like the log, so the events never take the space the save needs.
        if (s.File == null || s.File.Append(ToJsonLine(e))) return;
        if (s.FileWarned) return;
        s.FileWarned = true;
        Log.Warning($"analytics: events cannot be written to {s.FilePath}: {s.File.LastError}");
    }

    // The run's file is closed and its events forgotten.
    private static void Reset()
    {
        if (s_state.Peek is not { } s) return;
        MediationSdk.OnImpressionTrackedEventBg -= s.OnImpression;
        lock (s.Gate)
        {
            s.File?.Dispose();
            s.File = null;
        }
        s_state.Forget();
    }
}
