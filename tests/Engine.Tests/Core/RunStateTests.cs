/*
 * Runs a table of small changes, one per kind of run state, through two theories: one makes a
 * second runtime after the change, the other resets the current run. Names feeds the table's keys
 * to both. The remaining tests cover what the table can't: that the first run's state survives the
 * second, that a seed repeats its numbers, and that settings made with no runtime go to the next
 * one only.
 */
using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;

namespace Engine.Tests.Core;

/// <summary>
/// Each runtime owns its run's input, random numbers, resources, device switches and log capture:
/// a runtime made after another (with no reset between, as a restarted game would) starts without
/// the first one's, and the run reset clears the current run's.
/// </summary>
[Collection("engine")]
public sealed class RunStateTests
{
    // A change a run makes to one service, and whether the current run shows it.
    private sealed record Holder(Action Change, Func<bool> Changed);

    /// <summary>
    /// Changed must be false on a fresh run and true after Change, and it reads whichever runtime
    /// is current when called. State added to a run is covered by both theories once it has an
    /// entry here.
    /// </summary>
    private static readonly Dictionary<string, Holder> Holders = new()
    {
        ["input: a held button"] = new(
            () => { var s = new ScriptedInput(); s.Press(); Input.Source = s; Input.Poll(); },
            () => Input.GetMouseButton(0)),
        ["input: a claimed press"] = new(Input.ClaimPointer, () => Input.PointerClaimed),
        ["input: a held key"] = new(
            () => { var s = new ScriptedInput(); s.Keys.Add(Keys.Space); Input.Source = s; Input.Poll(); },
            () => Input.GetKey(Keys.Space)),
        ["random numbers: the seed"] = new(() => Rng.Reseed(424242), () => Rng.Seed == 424242),
        ["resources: a registration"] = new(() => AssetStore.Register("probe/first run", new object()), () => AssetStore.Contains("probe/first run")),
        ["resources: a factory"] = new(() => AssetStore.RegisterFactory("probe/made", static () => new object()), () => AssetStore.Load("probe/made") != null),
        ["device: offline"] = new(() => Device.ForceOffline = true, () => Device.ForceOffline),
        ["device: an opened link"] = new(
            () => { Device.LaunchOpener = false; Device.OpenURL("https://example.org/first"); },
            () => Device.OpenedLinks.Contains("https://example.org/first")),
        ["device: the opener"] = new(() => Device.Opener = "/bin/true", () => Device.Opener == "/bin/true"),
        ["log: a captured line"] = new(() => Log.Info("a line of the first run"), () => Log.CapturedLines.Contains("a line of the first run")),
        ["log: the error count"] = new(() => Log.Error("an error of the first run"), () => Log.ErrorCount > 0),
    };

    /// <summary>
    /// Passes only the keys, and the tests look the delegates up, so each case shows under a
    /// readable name.
    /// </summary>
    public static TheoryData<string> Names => new(Holders.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_runtime_made_next_starts_without_the_first_runs_change(string name)
    {
        var h = Holders[name];
        using var first = new TestRuntime();
        // Checked before and after the change, so a probe that always gives the same answer can't
        // pass.
        Assert.False(h.Changed());
        h.Change();
        Assert.True(h.Changed());

        // Made while the first runtime is still alive and without a reset, so the clean state can
        // only come from the new runtime owning its own.
        using var second = Runtime.Create();
        Assert.False(h.Changed());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_run_reset_clears_the_current_runs_change(string name)
    {
        var h = Holders[name];
        using var t = new TestRuntime();
        h.Change();
        RunState.Reset(1);
        Assert.False(h.Changed());
    }

    [Fact]
    public void What_one_run_holds_is_not_touched_by_the_next()
    {
        using var first = new TestRuntime();
        var source = new ScriptedInput();
        Input.Source = source;
        Device.LaunchOpener = false;
        Device.OpenURL("https://example.org/first");
        // Taken while the first runtime is current; after the second is made, Device.OpenedLinks
        // gives the second one's list.
        var links = Device.OpenedLinks;

        using var second = Runtime.Create();
        Device.LaunchOpener = false;
        Device.OpenURL("https://example.org/second");
        // Resetting input now acts on the second run, so the first run's source must not come
        // back.
        Input.Reset();

        Assert.NotSame(source, Input.Source);
        Assert.Equal(new[] { "https://example.org/first" }, links);
        Assert.Equal(new[] { "https://example.org/second" }, Device.OpenedLinks);
    }

    [Fact]
    public void A_seeded_run_draws_the_same_numbers_whatever_ran_before_it()
    {
        // Takes eight draws, so that a run which merely starts alike is not enough. The run with
        // seed 3 in between draws too, to disturb any generator the runs might share.
        float[] Draw() => Enumerable.Range(0, 8).Select(_ => Rng.Range(0f, 1f)).ToArray();
        float[] first;
        using (new TestRuntime(seed: 7)) first = Draw();
        using (new TestRuntime(seed: 3)) Draw();
        using (new TestRuntime(seed: 7)) Assert.Equal(first, Draw());
    }

    [Fact]
    public void What_is_set_before_a_runtime_exists_is_handed_to_it_and_not_to_the_one_after()
    {
        // A host seeds and sets its switches before it makes the runtime.
        using (new TestRuntime()) { }
        // Confirms that the disposed runtime left none current; otherwise the seed and switch
        // below would go to it instead of waiting for the next.
        Assert.False(Runtime.HasCurrent);
        Rng.Reseed(99);
        Device.ForceOffline = true;
        // The first whole number of a run must be the first draw of System.Random with the same
        // seed, so nothing may draw while the runtime is being made.
        var expected = new Random(99).Next(0, 1000);

        using (Runtime.Create())
        {
            Assert.Equal(99, Rng.Seed);
            Assert.True(Device.ForceOffline);
            Assert.Equal(expected, Rng.Range(0, 1000));
        }
        using (Runtime.Create())
        {
            // The waiting settings were used up by the runtime before, so this one has a seed of
            // its own and is online again.
            Assert.NotEqual(99, Rng.Seed);
            Assert.False(Device.ForceOffline);
        }
    }
}
