/*
 * Splits each physics step into the time before, within and after Jitter's solver, and sums
 * Jitter's stage timings and the world's counts. The constructor reaches the world's private
 * members by reflection and hooks four events, which come in the order WorldStarts, PreStep,
 * PostStep, WorldEnds; the first three only take readings, and the last adds the step to the sums
 * while Recording is on. Nothing clears those sums, and Lines divides them by the step count.
 * EmptyWorldStep stands apart, timing a Jitter world of its own.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Physics;
using Jitter2;

namespace Engine.Bench;

/// <summary>
/// Looks inside the physics world's step from outside: the scene-to-Jitter bridge before the solver,
/// Jitter's own step by stage (its DebugTimings), the bridge after it, and - when asked - a second,
/// timed pass of the trigger-zone test (it finds the same overlaps, so it queues nothing).
/// </summary>
public sealed class GameBenchPhysics
{
    private readonly PhysicsWorld _world;
    private readonly World _jitter;
    /// <summary>
    /// Taken once, so its Count follows the world only while the world keeps this same list object.
    /// </summary>
    private readonly System.Collections.IList _zones;
    private readonly Action _updateZones;
    private readonly FieldInfo _delivered;
    private long _deliveredAtStart;
    private long _start, _pre, _post;

    public int Steps { get; private set; }
    public double BridgeBeforeMs, JitterMs, BridgeAfterMs, ZonePassMs;
    public readonly double[] Stages = new double[(int)World.Timings.Last];
    public readonly double[] TreeStages = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
    public long Contacts, ActiveBodies, Zones, Reports;
    public string PairInfo = "";
    /// <summary>Time the zone test a second time after each step.</summary>
    public bool TimeZones { get; set; }
    public bool Recording { get; set; }

    public GameBenchPhysics(GameBenchProfiler profiler, PhysicsWorld world)
    {
        _world = world;
        // GetField returns null for an unknown name, so a renamed field ends in a
        // NullReferenceException here.
        _jitter = (World)typeof(PhysicsWorld).GetField("_world", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world)!;
        _zones = (System.Collections.IList)typeof(PhysicsWorld).GetField("_zones", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world)!;
        _updateZones = (Action)Delegate.CreateDelegate(typeof(Action), world,
            typeof(PhysicsWorld).GetMethod("UpdateZones", BindingFlags.Instance | BindingFlags.NonPublic)!);
        _delivered = typeof(PhysicsWorld).GetField("Delivered", BindingFlags.Instance | BindingFlags.NonPublic)!;
        _jitter.PreStep += _ => _pre = Stopwatch.GetTimestamp();
        _jitter.PostStep += _ => _post = Stopwatch.GetTimestamp();
        profiler.WorldStarts += () =>
        {
            _deliveredAtStart = (long)_delivered.GetValue(_world)!;
            _start = Stopwatch.GetTimestamp();
        };
        profiler.WorldEnds += Ended;
    }

    private void Ended()
    {
        // Stamped first, so none of the bookkeeping below counts as bridge time.
        long end = Stopwatch.GetTimestamp();
        if (!Recording) return;
        Steps++;
        BridgeBeforeMs += GameBenchProfiler.Ms(_pre - _start);
        JitterMs += GameBenchProfiler.Ms(_post - _pre);
        BridgeAfterMs += GameBenchProfiler.Ms(end - _post);
        var t = _jitter.DebugTimings;
        for (int i = 0; i < Stages.Length && i < t.Length; i++) Stages[i] += t[i];
        var tt = _jitter.DynamicTree.DebugTimings;
        for (int i = 0; i < TreeStages.Length && i < tt.Length; i++) TreeStages[i] += tt[i];
        var raw = _jitter.RawData;
        Contacts += raw.ActiveContacts.Length;
        ActiveBodies += raw.ActiveRigidBodies.Length;
        Zones += _zones.Count;
        // Delivered is a running counter, so the step's share is a difference: 120 at the start
        // and 127 now adds 7.
        Reports += (long)_delivered.GetValue(_world)! - _deliveredAtStart;
        PairInfo = _jitter.DynamicTree.HashSetInfo.ToString();
        if (TimeZones)
        {
            // The profiler has already closed the world's share, but its phase for the world's
            // FixedStep is still open, so this extra pass lengthens that phase and the step's
            // total.
            long z0 = Stopwatch.GetTimestamp();
            _updateZones();
            ZonePassMs += GameBenchProfiler.Ms(Stopwatch.GetTimestamp() - z0);
        }
    }

    /// <summary>A bare Jitter world (no bodies, single-threaded): its step time and NarrowPhase share, in microseconds.</summary>
    public static (double stepUs, double narrowUs, string pairSet) EmptyWorldStep()
    {
        using var w = new World();
        // Untimed steps first, so first-call costs stay out of the mean.
        for (int i = 0; i < 200; i++) w.Step(0.02f, multiThread: false);
        const int steps = 2000;
        double narrow = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            w.Step(0.02f, multiThread: false);
            narrow += w.DebugTimings[(int)World.Timings.NarrowPhase];
        }
        // Milliseconds over the whole loop become microseconds a step: 30 ms over 2000 steps gives
        // 15.
        return (sw.Elapsed.TotalMilliseconds * 1000 / steps, narrow * 1000 / steps, w.DynamicTree.HashSetInfo.ToString());
    }

    public IEnumerable<string> Lines()
    {
        // At least 1, so a report with no recorded steps prints zeros instead of dividing by zero.
        int n = System.Math.Max(1, Steps);
        // Whole-number division rounds the count means down: 7 zones over 2 steps print as 3.
        // Bodies and colliders are counted now, and PairInfo is from the last recorded step.
        yield return $"  inside the physics world's step (mean of {Steps} steps): {_world.BodyCount} bodies, {_world.ColliderCount} colliders, {Zones / n} trigger zones, {ActiveBodies / n} active Jitter bodies, {Contacts / n} contacts, broad-phase pair set (slots, pairs) {PairInfo}";
        yield return $"    bridge before the solver (collider/transform sync) {BridgeBeforeMs / n:0.000} ms, Jitter step {JitterMs / n:0.000} ms, bridge after it (poses back, trigger zones, callbacks) {BridgeAfterMs / n:0.000} ms"
                     + (TimeZones ? $"; of which the trigger-zone test alone {ZonePassMs / n:0.000} ms" : "");
        int from = (int)typeof(PhysicsWorld).GetField("CrewZonesFrom", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        yield return $"    reports delivered a step (contacts, trigger enters and exits) {(double)Reports / n:0.0}; the zone pass is shared over {Engine.Timing.Crew.Size} threads from {from} zones";
        // Enum.GetNames sorts by value, so name i fits slot i while the values run from 0 without
        // gaps. Means under 0.005 ms are left out: 8 ms over 2000 steps is 0.004 and goes.
        var stages = Enum.GetNames<World.Timings>().Take(Stages.Length).Select((name, i) => (name, ms: Stages[i] / n)).Where(x => x.ms >= 0.005).OrderByDescending(x => x.ms);
        yield return "    Jitter stages: " + string.Join(", ", stages.Select(x => $"{x.name} {x.ms:0.000}"));
        var tree = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>().Take(TreeStages.Length).Select((name, i) => (name, ms: TreeStages[i] / n)).Where(x => x.ms >= 0.005).OrderByDescending(x => x.ms);
        yield return "    broad phase tree stages: " + string.Join(", ", tree.Select(x => $"{x.name} {x.ms:0.000}"));
    }
}
