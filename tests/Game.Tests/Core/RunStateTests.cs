/*
 * Checks that values held in statics belong to one run, by putting a table of named holders
 * through three theories and adding one longer fact. Each entry pairs an action that moves a value
 * off its default with a probe that tells whether it moved, so the theories differ just in what
 * happens in between: a second runtime, a run reset or a game reset. The fact keeps references to
 * the first run's objects and reads them after a second run has written. The "game" collection
 * stops these tests from running in parallel with others in it, which matters because they change
 * process-wide state.
 */
using Engine;
using Engine.Storage;

namespace DiceSiege.Tests.Core;

/// <summary>
/// The game's static holders keep their values per run: a runtime made after another (no reset
/// between, as a restarted game would) starts from the defaults, and the run reset clears what a
/// game reset clears. The ad network's knobs, the bot's policy and the reachability hook are the
/// run's settings: a game reset within the run leaves them alone, a new run starts without them.
/// </summary>
[Collection("game")]
public sealed class RunStateTests : IDisposable
{
    /// <summary>
    /// Change and Changed must go through the static access point on each call; a captured instance
    /// would go on showing the first run's value. ClearedByReset decides which of the two reset
    /// theories gets the entry.
    /// </summary>
    private sealed record Holder(Action Change, Func<bool> Changed, bool ClearedByReset = true);

    /// <summary>
    /// Kept in a field so that setting and probing use one delegate instance: the probe compares
    /// with ReferenceEquals.
    /// </summary>
    private static readonly Func<bool> NoNetwork = static () => false;
    private static readonly Func<int> LevelFortyTwo = static () => 42;
    // A folder apart from the harness's data folder, which every run's preferences follow.
    private static readonly string OwnFolder = Path.Combine(Path.GetTempPath(), "dicesiege-tests", "own-prefs-" + Environment.ProcessId);

    /// <summary>
    /// A new static holder gets an entry here and is then tested by its name. Leaving
    /// ClearedByReset at true also claims that RunState.Reset clears it. Changed has to be false on
    /// the defaults, because the theories end by asserting just that.
    /// </summary>
    private static readonly Dictionary<string, Holder> Holders = new()
    {
        ["flags: sound off"] = new(() => UnitFactory.isOpenMusie = false, () => !UnitFactory.IsOpenMusie),
        ["flags: vibration off"] = new(() => UnitFactory.IsShock = false, () => !UnitFactory.IsShock),
        ["flags: the second game state"] = new(() => UnitFactory.CurGameType = UnitFactory.GameType.GameWin, () => UnitFactory.curGameType != UnitFactory.GameType.Stop),
        ["flags: the shock switch of Math"] = new(() => Math.isShock = false, () => !Math.IsShock),
        ["registry: gold"] = new(() => Globals.Instance.Gold = 50, () => Globals.Instance.Gold != 0),
        ["registry: the battle state"] = new(() => Globals.Instance.CurGameType = Globals.GameType.GameIng, () => Globals.Instance.CurGameType != Globals.GameType.Stop),
        ["developer's shortcuts"] = new(() => DevShortcuts.Enabled = true, () => DevShortcuts.Enabled),
        ["clip cache"] = new(() => AudioManager._audios = new List<MyAudio>(), () => AudioManager._audios != null),
        ["ad level source"] = new(() => AdPlacementLevel.Source = LevelFortyTwo, () => AdPlacementLevel.Current == 42),
        ["run tally"] = new(() => { RunTracker.Summary.Played = 3; RunTracker.LevelLimit = 5; }, () => RunTracker.Summary.Played != 0 || RunTracker.LevelLimit != 0),
        ["preferences: a store of its own folder"] = new(() => Prefs.UseFolder(OwnFolder), () => Prefs.Store.Folder == OwnFolder),
        ["social stand-in"] = new(() => SocialSdk.Init(), () => SocialSdk.IsInitialized),
        ["attribution stand-in: an event"] = new(() => AttributionSdk.LogEvent(new AttributionEvent("probe")), () => AttributionSdk.Events.Count > 0),
        ["attribution stand-in: tracking off"] = new(() => AttributionSdk.SetTrackingDisabled(true), () => AttributionSdk.TrackingDisabled),
        ["analytics stand-in"] = new(AnalyticsSdk.Initialize, () => AnalyticsSdk.IsInitialized),
        ["mediation stand-in: its call log"] = new(() => MediationSdk.ShowBanner("probe", true), () => MediationSdk.CallLog.Count > 0),
        ["ad network: failing loads"] = new(() => AdNetworkSimulation.Mode = AdNetworkMode.Fail, () => AdNetworkSimulation.Mode != AdNetworkMode.Ok, ClearedByReset: false),
        ["ad network: closing by itself"] = new(() => AdNetworkSimulation.AutoClose = true, () => AdNetworkSimulation.AutoClose, ClearedByReset: false),
        ["bot policy"] = new(() => AutoplayBot.Policy = BotPolicy.Random, () => AutoplayBot.Policy != BotPolicy.Upgrade, ClearedByReset: false),
        ["reachability hook"] = new(() => Utility.Reachability = NoNetwork, () => ReferenceEquals(Utility.Reachability, NoNetwork), ClearedByReset: false),
    };

    /// <summary>
    /// The key alone is handed to xunit and the test looks the holder up again: a string can be
    /// serialized and shown as the case's name, a pair of delegates cannot.
    /// </summary>
    public static TheoryData<string> Names => new(Holders.Keys);

    public void Dispose()
    {
        // Runs after each case. A case that never made the folder ends in the first catch, as
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(OwnFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string> ClearedByReset => new(Holders.Where(h => h.Value.ClearedByReset).Select(h => h.Key));

    public static TheoryData<string> KeptThroughReset => new(Holders.Where(h => !h.Value.ClearedByReset).Select(h => h.Key));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_runtime_made_next_starts_without_the_first_runs_change(string name)
    {
        var h = Holders[name];
        using var first = new GameTestRuntime();
        // The checks on both sides of Change prove that the probe works; without them the last
        // assertion could pass for a probe that never reports anything.
        Assert.False(h.Changed());
        h.Change();
        Assert.True(h.Changed());

        // The first runtime is not disposed yet, so the defaults must come from making the second
        // one and not from cleaning up after the first.
        using var second = Runtime.Create();
        Assert.False(h.Changed());
    }

    [Theory]
    [MemberData(nameof(ClearedByReset))]
    public void The_run_reset_clears_it(string name)
    {
        var h = Holders[name];
        using var t = new GameTestRuntime();
        h.Change();
        RunState.Reset(1);
        Assert.False(h.Changed());
    }

    [Theory]
    [MemberData(nameof(KeptThroughReset))]
    public void A_setting_of_the_run_outlasts_a_game_reset_but_not_the_run(string name)
    {
        var h = Holders[name];
        using var t = new GameTestRuntime();
        h.Change();
        GameState.ResetAll();
        Assert.True(h.Changed());
        // Ends the run early, so that the next runtime follows a finished one. The using
        // declaration disposes t again at the end of the method, so Dispose has to bear a second
        // call.
        t.Dispose();
        using var next = new GameTestRuntime();
        Assert.False(h.Changed());
    }

    [Fact]
    public void What_one_run_holds_is_not_touched_by_the_next()
    {
        using var first = new GameTestRuntime();
        Prefs.UseFolder(OwnFolder);
        Prefs.DeleteAll();
        Prefs.SetInt("probe.first run", 5);
        // Both references are taken before the second runtime exists, because afterwards
        // Prefs.Store and Globals.Instance lead to that run's objects.
        var store = Prefs.Store;
        var registry = Globals.Instance;
        registry.Gold = 50;

        using var second = Runtime.Create();
        Prefs.SetInt("probe.second run", 6);
        Globals.Instance.Gold = 7;

        Assert.NotSame(store, Prefs.Store);
        Assert.NotSame(registry, Globals.Instance);
        Assert.Equal(5, store.GetInt("probe.first run"));
        // Looked at from both sides: the second run's key stays out of the first store, and the
        // first run's key is not seen through the static Prefs.
        Assert.False(store.HasKey("probe.second run"));
        Assert.False(Prefs.HasKey("probe.first run"));
        Assert.Equal(50, registry.Gold);
    }
}
