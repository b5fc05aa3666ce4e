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

    private static readonly object Gate = new();
    private static readonly List<AnalyticsEvent> Recorded = new();
    private static readonly List<AnalyticsEvent> Waiting = new();
    private static bool _initialized;
    private static bool _hasKeys;
    private static bool _impressionsHooked;
    private static bool _fileWarned;
    private static string? _filePath;
    private static LineFile? _file;

    static AnalyticsSdk()
    {
        GameState.OnReset(Reset);
    }

    public static bool IsInitialized { get { lock (Gate) return _initialized; } }

    /// <summary>True when the SDK found its game key and secret key.</summary>
    public static bool HasKeys { get { lock (Gate) return _hasKeys; } }

    /// <summary>How many recorded events stay in memory (the file keeps the latest few MB).</summary>
    public const int MemoryLimit = 256;

    /// <summary>The latest recorded events (at most <see cref="MemoryLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events { get { lock (Gate) return Recorded.ToArray(); } }

    /// <summary>The file the events go to (set once the SDK starts).</summary>
    public static string? FilePath { get { lock (Gate) return _filePath; } }

    /// <summary>Starts the SDK with its own keys; a second call does nothing.</summary>
    public static void Initialize()
    {
        var setting = SdkOwnSettings.Read("analytics");
        lock (Gate)
        {
            if (_initialized) return;
            _initialized = true;
            _hasKeys = setting is { } s && !string.IsNullOrEmpty(s.AnalyticsGameKey) && !string.IsNullOrEmpty(s.AnalyticsSecretKey);
            _filePath = DataFolder.Combine(FileName);
            _file = new LineFile(_filePath);
            foreach (var e in Waiting) Store(e);
            Waiting.Clear();
        }
        if (!HasKeys) Log.Warning("analytics: game key or secret key missing");
    }

    /// <summary>Asks the user for permission to track; the stand-in answers "authorized" on the next frame.</summary>
    public static void RequestTrackingAuthorization(IAnalyticsTrackingListener listener) =>
        SdkClock.After(0, listener.TrackingConsentAuthorized);

    /// <summary>Records the revenue of every ad impression the mediation reports.</summary>
    public static void SubscribeMediationImpressions()
    {
        lock (Gate)
        {
            if (_impressionsHooked) return;
            _impressionsHooked = true;
        }
        MediationSdk.OnImpressionTrackedEventBg += OnImpression;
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

    private static void OnImpression(string adUnitId, ImpressionData data) =>
        Send(new AnalyticsImpressionEvent(data.AdUnitFormat ?? "", data.PublisherRevenue, data.Currency ?? ""));

    private static void Send(AnalyticsEvent e)
    {
        lock (Gate)
        {
            if (_initialized) Store(e);
            else Waiting.Add(e);
        }
    }

    // Under Gate.
    private static void Store(AnalyticsEvent e)
    {
        // Bounded, so a long session does not grow it without end; the oldest half goes.
        if (Recorded.Count >= MemoryLimit) Recorded.RemoveRange(0, MemoryLimit / 2);
        Recorded.Add(e);
        // Capped and rotated like the log, so the events never take the space the save needs.
        if (_file == null || _file.Append(ToJsonLine(e))) return;
        if (_fileWarned) return;
        _fileWarned = true;
        Log.Warning($"analytics: events cannot be written to {_filePath}: {_file.LastError}");
    }

    private static void Reset()
    {
        MediationSdk.OnImpressionTrackedEventBg -= OnImpression;
        lock (Gate)
        {
            Recorded.Clear();
            Waiting.Clear();
            _initialized = _hasKeys = _impressionsHooked = _fileWarned = false;
            _filePath = null;
            _file?.Dispose();
            _file = null;
        }
    }
}
