/*
 * Answers the game's ad calls with timed, simulated results. A request finds or makes its unit,
 * waits in a deferred list until both start-up and the unit's plug-ins are in place, then starts a
 * load that SdkClock ends through Finish. Showing a full-screen ad uses up its load and puts up an
 * AdOverlay, whose finish and close come back here to become the reward, dismissed and closed
 * events. These steps share one State per run, while impression reports are background tasks kept
 * in a process-wide list under a lock. InitializeSdk and LoadPluginsForAdUnits may come in either
 * order, but no load starts before both.
 */
using System.Globalization;
using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The local stand-in of the ad-mediation SDK. It starts, loads plug-ins per ad unit, and requests,
/// shows, hides and destroys banners, interstitials and rewarded videos; how loads end comes from
/// <see cref="AdNetworkSimulation"/>. Every answer arrives on the main thread from the engine's
/// frame, except the impression report, which comes from a background thread.
/// </summary>
public static class MediationSdk
{
    private enum Format { Banner, Interstitial, RewardedVideo }

    /// <summary>
    /// One ad unit's load state. Loading and Loaded are not both true: StartLoad clears Loaded as
    /// it sets Loading, and Finish does the reverse on success.
    /// </summary>
    private sealed class Unit(string id, Format format)
    {
        public readonly string Id = id;
        public Format Format = format;
        /// <summary>
        /// Number of the latest load. It goes up with each load start, format change and
        /// interstitial destroy, so an answer carrying an older number is recognised as stale in
        /// Finish.
        /// </summary>
        public int Token;
        public bool Loading;
        public bool Loaded;
        /// <summary>
        /// Read for banners only. It holds the wish to be on screen, which takes effect once Loaded
        /// is true as well.
        /// </summary>
        public bool Visible;
        public BannerAdSize Size;
    }

    /// <summary>
    /// Held for each read or change of PendingImpressions, but not while waiting for the tasks in
    /// it.
    /// </summary>
    private static readonly object ImpressionGate = new();
    private static readonly List<Task> PendingImpressions = new();

    // One run's SDK: its units, its calls, its listeners and the ad on show. A new runtime starts
    // with none; the reports still on their way (above) are the process's, so a reset can wait for
    // every one of them, whichever run raised it.
    private sealed class State
    {
        /// <summary>
        /// Set at once by InitializeSdk, while Initialized follows only after the start-up delay;
        /// requests made between the two are deferred.
        /// </summary>
        public bool InitRequested;
        public bool Initialized;
        public MediationSdkConfiguration? Config;
        public readonly HashSet<string> PluginUnits = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Unit> Units = new(StringComparer.Ordinal);
        // Requests made before the SDK (or the unit's plug-ins) were ready; they start once it is.
        public readonly List<(string unit, Format format)> Deferred = new();
        public readonly List<(string unit, string what)> Calls = new();
        /// <summary>
        /// Raised before use, so a run's first impression is number 1.
        /// </summary>
        public int ImpressionSeq;
        public AdOverlay? ActiveOverlay;

        /// <summary>
        /// The public events store their listeners in these fields, so dropping the State drops the
        /// subscriptions with it.
        /// </summary>
        public Action<string>? SdkInitialized;
        public Action<string, float>? AdLoaded;
        public Action<string, string>? AdFailed;
        public Action<string>? InterstitialLoaded;
        public Action<string, string>? InterstitialFailed;
        public Action<string>? InterstitialShown;
        public Action<string>? InterstitialDismissed;
        public Action<string>? RewardedVideoLoaded;
        public Action<string, string>? RewardedVideoFailed;
        public Action<string, string>? RewardedVideoFailedToPlay;
        public Action<string, string, float>? RewardedVideoReceivedReward;
        public Action<string>? RewardedVideoClosed;
        public Action<string, ImpressionData>? ImpressionTracked;
    }

    private static readonly Engine.PerRun<State> s_state = new(static () => new State());
    private static State S => s_state.Value!;

    /// <summary>How many of the latest calls the in-memory log keeps.</summary>
    internal const int CallLogLimit = 256;

    static MediationSdk()
    {
        // Registered once, on the first use of this class, so a game that never touches the ads
        // has nothing here to reset.
        GameState.OnReset(Reset);
    }

    // ---- events (main thread unless said otherwise) ----

    public static event Action<string>? OnSdkInitializedEvent { add => S.SdkInitialized += value; remove => S.SdkInitialized -= value; }
    public static event Action<string, float>? OnAdLoadedEvent { add => S.AdLoaded += value; remove => S.AdLoaded -= value; }
    public static event Action<string, string>? OnAdFailedEvent { add => S.AdFailed += value; remove => S.AdFailed -= value; }
    public static event Action<string>? OnInterstitialLoadedEvent { add => S.InterstitialLoaded += value; remove => S.InterstitialLoaded -= value; }
    public static event Action<string, string>? OnInterstitialFailedEvent { add => S.InterstitialFailed += value; remove => S.InterstitialFailed -= value; }
    public static event Action<string>? OnInterstitialShownEvent { add => S.InterstitialShown += value; remove => S.InterstitialShown -= value; }
    public static event Action<string>? OnInterstitialDismissedEvent { add => S.InterstitialDismissed += value; remove => S.InterstitialDismissed -= value; }
    public static event Action<string>? OnRewardedVideoLoadedEvent { add => S.RewardedVideoLoaded += value; remove => S.RewardedVideoLoaded -= value; }
    public static event Action<string, string>? OnRewardedVideoFailedEvent { add => S.RewardedVideoFailed += value; remove => S.RewardedVideoFailed -= value; }
    public static event Action<string, string>? OnRewardedVideoFailedToPlayEvent { add => S.RewardedVideoFailedToPlay += value; remove => S.RewardedVideoFailedToPlay -= value; }
    public static event Action<string, string, float>? OnRewardedVideoReceivedRewardEvent { add => S.RewardedVideoReceivedReward += value; remove => S.RewardedVideoReceivedReward -= value; }
    public static event Action<string>? OnRewardedVideoClosedEvent { add => S.RewardedVideoClosed += value; remove => S.RewardedVideoClosed -= value; }
    /// <summary>Once per impression, raised on a background thread.</summary>
    public static event Action<string, ImpressionData>? OnImpressionTrackedEventBg { add => S.ImpressionTracked += value; remove => S.ImpressionTracked -= value; }

    public static bool IsSdkInitialized => S.Initialized;

    /// <summary>The full-screen ad on show, if any.</summary>
    public static AdOverlay? ActiveOverlay { get => S.ActiveOverlay; private set => S.ActiveOverlay = value; }

    // ---- start-up ----

    /// <summary>Starts the SDK; it reports initialised a little later. A second call is ignored.</summary>
    public static void InitializeSdk(MediationSdkConfiguration configuration)
    {
        // The first configuration stays in force, even if a later call brings a different one.
        if (S.InitRequested) return;
        S.InitRequested = true;
        S.Config = configuration;
        if (string.IsNullOrEmpty(configuration.AdUnitId))
            Log.Warning("mediation: started without an app ad unit");
        // The flag is set before the event, so a listener that requests an ad or loads plug-ins in
        // its handler gets a real start instead of another deferral. StartDeferred then picks up
        // what was requested earlier and already has its plug-ins.
        SdkClock.After(AdNetworkSimulation.InitSeconds, () =>
        {
            S.Initialized = true;
            Raise(S.SdkInitialized, configuration.AdUnitId);
            StartDeferred();
        });
    }

    /// <summary>Makes the given units requestable.</summary>
    public static void LoadPluginsForAdUnits(string[] adUnitIds)
    {
        // A null id is stored as the empty string, the same form the request methods give it, so
        // the two still match. The set ignores repeats.
        foreach (var id in adUnitIds) S.PluginUnits.Add(id ?? "");
        // Before start-up ends nothing is started here; the callback in InitializeSdk does it
        // then.
        if (S.Initialized) StartDeferred();
    }

    // ---- banners ----

    public static void RequestBanner(string adUnitId, BannerPosition position, BannerAdSize maxSize, string keywords = "", string userKeywords = "")
    {
        adUnitId ??= "";
        // If the id last served another format, UnitFor starts it over as a banner.
        var u = UnitFor(adUnitId, Format.Banner);
        // Set even when a load is already in flight: Finish reads the size when the load ends, so
        // the latest request decides the height that is reported.
        u.Size = maxSize;
        // A new banner goes on screen as soon as it loads, unless hidden first.
        u.Visible = true;
        Record(adUnitId, "request banner");
        Request(u);
    }

    public static void ShowBanner(string adUnitId, bool shouldShow)
    {
        // Only the flag changes, so hiding a banner keeps its load, and hiding it during loading
        // keeps it off screen when the load ends. An unknown id or a unit of another format
        // changes nothing, though the call is still logged.
        if (adUnitId != null && S.Units.TryGetValue(adUnitId, out var u) && u.Format == Format.Banner)
            u.Visible = shouldShow;
        Record(adUnitId ?? "", shouldShow ? "show banner" : "hide banner");
    }

    public static void DestroyBanner(string adUnitId)
    {
        Record(adUnitId ?? "", "destroy banner");
        if (adUnitId == null || !S.Units.TryGetValue(adUnitId, out var u) || u.Format != Format.Banner) return;
        // The unit is removed outright. An answer still on its way holds the old Unit object,
        // which Finish no longer finds under this id and so ignores.
        S.Units.Remove(adUnitId);
        S.Deferred.RemoveAll(d => d.unit == adUnitId);
    }

    // ---- interstitials ----

    public static void RequestInterstitialAd(string adUnitId, string keywords = "", string userKeywords = "")
    {
        adUnitId ??= "";
        Record(adUnitId, "request interstitial");
        Request(UnitFor(adUnitId, Format.Interstitial));
    }

    public static void ShowInterstitialAd(string adUnitId)
    {
        // Logged before the checks, so refused shows are counted by CountCalls too.
        Record(adUnitId ?? "", "show interstitial");
        if (adUnitId == null || !S.Units.TryGetValue(adUnitId, out var u) || !u.Loaded)
        {
            Log.Warning("mediation: an interstitial was shown before one loaded; nothing shown");
            return;
        }
        if (ActiveOverlay != null)
        {
            Log.Warning("mediation: an interstitial was shown while another ad is on screen; nothing shown");
            return;
        }
        // One load allows one show; the game must request again before the next.
        u.Loaded = false;
        ActiveOverlay = new AdOverlay(AdOverlayKind.Interstitial, adUnitId, AdNetworkSimulation.InterstitialCountdown);
        // Goes through the clock so that listeners run after this method has returned, not inside
        // it. The impression below takes its own thread and may arrive before or after this event.
        SdkClock.After(0, () => Raise(S.InterstitialShown, adUnitId));
        TrackImpression(adUnitId, Format.Interstitial);
    }

    public static void DestroyInterstitialAd(string adUnitId)
    {
        Record(adUnitId ?? "", "destroy interstitial");
        if (adUnitId == null || !S.Units.TryGetValue(adUnitId, out var u)) return;
        u.Loaded = false;
        u.Loading = false;
        // Turns away the answer of a load in flight. Unlike a destroyed banner, the unit itself
        // stays in Units and can be requested again.
        u.Token++;
        S.Deferred.RemoveAll(d => d.unit == adUnitId);
    }

    // ---- rewarded videos ----

    /// <summary>Requests a video. The game passes no mediation settings, keywords or customer id, and 99999 for "no location".</summary>
    public static void RequestRewardedVideo(string adUnitId, object? mediationSettings = null, string? keywords = null, string? userKeywords = null,
        double latitude = 99999, double longitude = 99999, string? customerId = null)
    {
        adUnitId ??= "";
        Record(adUnitId, "request rewarded video");
        Request(UnitFor(adUnitId, Format.RewardedVideo));
    }

    public static void ShowRewardedVideo(string adUnitId, string? customData = null)
    {
        adUnitId ??= "";
        Record(adUnitId, "show rewarded video");
        string? error = null;
        // The missing load is checked first, so with no ad ready and another on screen the error
        // is NO_AD_READY. Both refusals reach the game as a failed-to-play event, where an
        // interstitial only logs a warning.
        if (!S.Units.TryGetValue(adUnitId, out var u) || !u.Loaded) error = "NO_AD_READY";
        else if (ActiveOverlay != null) error = "AD_ALREADY_SHOWING";
        if (error != null)
        {
            // The listeners are read when the callback runs, so one added just after this call
            // still hears the failure.
            SdkClock.After(0, () => Raise(S.RewardedVideoFailedToPlay, adUnitId, error));
            return;
        }
        u!.Loaded = false;
        // Nothing is paid out here: the reward is raised from OverlayFinished and the closed event
        // from OverlayClosed.
        ActiveOverlay = new AdOverlay(AdOverlayKind.RewardedVideo, adUnitId, AdNetworkSimulation.RewardedVideoSeconds);
        TrackImpression(adUnitId, Format.RewardedVideo);
    }

    // ---- what tests, the bot and the drawing read ----

    /// <summary>Loaded banners that are on screen, with their sizes.</summary>
    public static IReadOnlyList<BannerAdSize> VisibleBanners =>
        S.Units.Values.Where(u => u.Format == Format.Banner && u.Loaded && u.Visible).Select(u => u.Size).ToArray();

    internal static bool IsBannerVisible(string adUnitId) =>
        S.Units.TryGetValue(adUnitId, out var u) && u.Format == Format.Banner && u.Loaded && u.Visible;

    internal static bool IsLoaded(string adUnitId) => S.Units.TryGetValue(adUnitId, out var u) && u.Loaded;

    internal static bool IsLoading(string adUnitId) => S.Units.TryGetValue(adUnitId, out var u) && u.Loading;

    internal static MediationSdkConfiguration? Configuration => S.Config;

    /// <summary>Every call the game made, in order ("request banner", "show interstitial"...).</summary>
    internal static IReadOnlyList<(string unit, string what)> CallLog => S.Calls.ToArray();

    /// <summary>
    /// Counts within the kept log only; calls trimmed by Record no longer show up, so the result
    /// cannot exceed CallLogLimit.
    /// </summary>
    internal static int CountCalls(string unit, string what) => S.Calls.Count(c => c.unit == unit && c.what == what);

    /// <summary>Waits until the impression reports already raised have been handled.</summary>
    public static bool WaitForImpressions(TimeSpan timeout)
    {
        // The list is copied under the lock and waited on outside it, so TrackImpression can still
        // add a report meanwhile. Returns false if the time runs out, and true at once when
        // nothing is pending.
        Task[] pending;
        lock (ImpressionGate) pending = PendingImpressions.ToArray();
        return Task.WaitAll(pending, timeout);
    }

    // ---- the frame ----

    internal static void Tick(float dt) => ActiveOverlay?.Advance(dt);

    internal static void OverlayFinished(AdOverlay overlay)
    {
        // The reward is queued before Close is called. SdkClock runs callbacks with the same due
        // time in the order they were scheduled, so listeners get the reward ahead of the closed
        // event.
        if (overlay.Kind == AdOverlayKind.RewardedVideo)
            SdkClock.After(0, () => Raise(S.RewardedVideoReceivedReward, overlay.AdUnitId, "reward", 1f));
        if (AdNetworkSimulation.AutoClose) overlay.Close();
    }

    internal static void OverlayClosed(AdOverlay overlay)
    {
        // Cleared before the event is raised, so a listener can show the next ad from its handler.
        // The comparison keeps a late close of an older overlay from removing a newer one.
        if (ActiveOverlay == overlay) ActiveOverlay = null;
        var id = overlay.AdUnitId;
        if (overlay.Kind == AdOverlayKind.Interstitial) SdkClock.After(0, () => Raise(S.InterstitialDismissed, id));
        else SdkClock.After(0, () => Raise(S.RewardedVideoClosed, id));
    }

    // ---- loading ----

    private static Unit UnitFor(string id, Format format)
    {
        if (!S.Units.TryGetValue(id, out var u))
        {
            // A new unit starts with nothing loaded and token 0.
            u = new Unit(id, format);
            S.Units[id] = u;
        }
        else if (u.Format != format)
        {
            // One unit serves one format; a different request starts it over.
            u.Format = format;
            u.Loaded = u.Loading = false;
            // The old format's load may still answer; with the token moved on, Finish drops it
            // instead of reporting it to the new format's listeners.
            u.Token++;
        }
        return u;
    }

    private static void Request(Unit u)
    {
        // Both conditions are needed: a started SDK still holds back a unit whose plug-ins were
        // not loaded.
        if (!S.Initialized || !S.PluginUnits.Contains(u.Id))
        {
            // Replaces an earlier waiting request for the same unit, so three early requests lead
            // to one load, in the format asked for last.
            S.Deferred.RemoveAll(d => d.unit == u.Id);
            S.Deferred.Add((u.Id, u.Format));
            return;
        }
        StartLoad(u);
    }

    private static void StartDeferred()
    {
        // ToArray matters here: a lazy query would run only in the loop below, after RemoveAll had
        // taken the entries out, and would find none.
        var ready = S.Deferred.Where(d => S.PluginUnits.Contains(d.unit)).ToArray();
        S.Deferred.RemoveAll(d => S.PluginUnits.Contains(d.unit));
        foreach (var (unit, format) in ready)
            if (S.Units.TryGetValue(unit, out var u) && u.Format == format) StartLoad(u);
    }

    private static void StartLoad(Unit u)
    {
        // A request while one is in flight joins it: one answer per load.
        if (u.Loading) return;
        // A new load gives up the ad already held, so a loaded banner leaves the screen until the
        // answer comes.
        u.Loaded = false;
        u.Loading = true;
        // The callback keeps this number. If load 1 is cancelled by a destroy (token 2) and a new
        // one starts (token 3), the answer to load 1 no longer matches.
        int token = ++u.Token;
        // An empty id fails on the clock's next pass whatever the network mode is.
        if (string.IsNullOrEmpty(u.Id))
        {
            SdkClock.After(0, () => Finish(u, token, "INVALID_AD_UNIT"));
            return;
        }
        // The mode is read when the load starts; changing it later does not affect a load in
        // flight.
        switch (AdNetworkSimulation.Mode)
        {
            case AdNetworkMode.Ok: SdkClock.After(AdNetworkSimulation.LoadSeconds, () => Finish(u, token, null)); break;
            case AdNetworkMode.Slow: SdkClock.After(AdNetworkSimulation.SlowLoadSeconds, () => Finish(u, token, null)); break;
            case AdNetworkMode.Fail: SdkClock.After(AdNetworkSimulation.FailSeconds, () => Finish(u, token, AdNetworkSimulation.NoFillError)); break;
            // No answer is scheduled, so the unit stays in Loading and further requests join it
            // until it is destroyed or changes format.
            case AdNetworkMode.Never: break;
        }
    }

    private static void Finish(Unit u, int token, string? error)
    {
        // Drops answers to loads that were cancelled or replaced since they started.
        if (u.Token != token || !u.Loading) return;
        // The token alone cannot tell a destroyed banner from its successor: both objects are on
        // token 1 during their first load. Comparing the objects does.
        if (!S.Units.TryGetValue(u.Id, out var live) || live != u) return;
        // Cleared before the events, so a listener may request again from its failure handler;
        // otherwise StartLoad would take that request as joining this one.
        u.Loading = false;
        if (error != null)
        {
            switch (u.Format)
            {
                case Format.Banner: Raise(S.AdFailed, u.Id, error); break;
                case Format.Interstitial: Raise(S.InterstitialFailed, u.Id, error); break;
                case Format.RewardedVideo: Raise(S.RewardedVideoFailed, u.Id, error); break;
            }
            return;
        }
        // Set before the events, so a listener can show the ad straight from its loaded handler.
        u.Loaded = true;
        switch (u.Format)
        {
            case Format.Banner:
                // Reports the height of the requested maximum size, for example 50 for
                // Width320Height50.
                Raise(S.AdLoaded, u.Id, (float)u.Size.Height);
                // Checked after the event because a listener may have just hidden the banner or
                // requested it again, and then no impression is counted.
                if (u.Loaded && u.Visible) TrackImpression(u.Id, Format.Banner);
                break;
            case Format.Interstitial: Raise(S.InterstitialLoaded, u.Id); break;
            case Format.RewardedVideo: Raise(S.RewardedVideoLoaded, u.Id); break;
        }
    }

    // ---- impressions ----

    private static void TrackImpression(string adUnitId, Format format)
    {
        // Taken on the calling thread, so the background task uses this run's listeners and does
        // not look up the State itself. Without listeners no report is made and no sequence number
        // is used.
        var handlers = S.ImpressionTracked;
        if (handlers == null) return;
        var data = MakeImpression(adUnitId, format, ++S.ImpressionSeq);
        var task = Task.Run(() => Raise(handlers, adUnitId, data));
        lock (ImpressionGate)
        {
            // Finished tasks are cleared at each addition, which keeps the list down to reports
            // still running.
            PendingImpressions.RemoveAll(t => t.IsCompleted);
            PendingImpressions.Add(task);
        }
    }

    /// <summary>The impression's own JSON text, as the mediation hands it on (revenue null when not shared).</summary>
    internal static string ImpressionJson(string id, string format, double? revenue, string currency) => JsonText.Write(w =>
    {
        // An interstitial's text reads
        // {"impression_id":"imp-000001","adunit_format":"Fullscreen","publisher_revenue":0.0125,"currency":"USD"}.
        w.WriteStartObject();
        w.WriteString("impression_id", id);
        w.WriteString("adunit_format", format);
        if (revenue is { } r) w.WriteNumber("publisher_revenue", r);
        else w.WriteNull("publisher_revenue");
        w.WriteString("currency", currency);
        w.WriteEndObject();
    });

    private static ImpressionData MakeImpression(string adUnitId, Format format, int seq)
    {
        // Banners come from a network that does not share revenue, so the "absent" path is exercised too.
        double? revenue = format switch
        {
            Format.Interstitial => 0.0125,
            Format.RewardedVideo => 0.02,
            _ => null,
        };
        // Padded to six digits: 7 gives imp-000007, and numbers above 999999 simply grow longer.
        var id = "imp-" + seq.ToString("D6", CultureInfo.InvariantCulture);
        var formatName = format switch
        {
            Format.Banner => "Banner",
            Format.Interstitial => "Fullscreen",
            _ => "Rewarded Video",
        };
        var json = ImpressionJson(id, formatName, revenue, "USD");
        // The absent revenue carries through: a banner also gets no group priority and the
        // precision "undisclosed". The placement comes from the format name, so "Rewarded Video"
        // gives placement-rewarded-video.
        return new ImpressionData
        {
            AppVersion = "1.0",
            AdUnitId = adUnitId,
            AdUnitName = formatName + " unit",
            AdUnitFormat = formatName,
            ImpressionId = id,
            Currency = "USD",
            PublisherRevenue = revenue,
            AdGroupId = "stand-in-group",
            AdGroupName = "Stand-in group",
            AdGroupType = "network",
            AdGroupPriority = revenue == null ? null : 1,
            Country = "ZZ",
            Precision = revenue == null ? "undisclosed" : "estimated",
            NetworkName = "Stand-in network",
            NetworkPlacementId = "placement-" + formatName.ToLowerInvariant().Replace(' ', '-'),
            JsonRepresentation = json,
        };
    }

    // ---- plumbing ----

    private static void Record(string unit, string what)
    {
        // Bounded, so a long autoplay run does not grow it without end.
        if (S.Calls.Count >= CallLogLimit) S.Calls.RemoveRange(0, CallLogLimit / 2);
        // With 256 calls held, the oldest 128 go first and this one makes 129, so the log never
        // passes its limit.
        S.Calls.Add((unit, what));
    }

    // Each listener is called on its own, so one that throws does not silence the others.
    private static void Raise<T>(Action<T>? ev, T a)
    {
        // A null delegate means nobody is subscribed. The invocation list is fixed when the loop
        // begins, so a listener removed by an earlier one is still called this time.
        if (ev == null) return;
        foreach (Action<T> h in ev.GetInvocationList())
        {
            try { h(a); } catch (Exception e) { Log.Error(e); }
        }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? ev, T1 a, T2 b)
    {
        if (ev == null) return;
        foreach (Action<T1, T2> h in ev.GetInvocationList())
        {
            try { h(a, b); } catch (Exception e) { Log.Error(e); }
        }
    }

    private static void Raise<T1, T2, T3>(Action<T1, T2, T3>? ev, T1 a, T2 b, T3 c)
    {
        if (ev == null) return;
        foreach (Action<T1, T2, T3> h in ev.GetInvocationList())
        {
            try { h(a, b, c); } catch (Exception e) { Log.Error(e); }
        }
    }

    private static void Reset()
    {
        // Let reports already on their way land before their listeners are dropped.
        WaitForImpressions(TimeSpan.FromSeconds(2));
        // A report that outlasted the two seconds is dropped from the list, so a later reset does
        // not wait for it again.
        lock (ImpressionGate) PendingImpressions.Clear();
        // Takes units, deferred requests, call log and listeners together, so the game must
        // subscribe and initialise again afterwards.
        s_state.Forget();
    }
}
