/*
 * Plays many levels in one process and checks that nothing accumulates. Run drives the rig frame
 * by frame, and at every twentieth level waits for the ready screen and takes a Mark: heap,
 * working set, object and body counts, and the sizes of the collections found by reflection. After
 * the loop it prints all marks and compares the first with the last. StaticCollections and
 * RunCollections fill one dictionary per mark, and its keys must stay the same between marks for
 * the comparison to pair them up.
 */
using System.Diagnostics;
using DiceSiege;
using Engine.Platform;

namespace Engine.Bench;

/// <summary>
/// 200 autoplayed levels headless in one run: no error log line, and memory flat from level 20 on
/// (managed heap after a full collection, working set, live objects, physics bodies).
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    private const int Levels = 200;
    private const int Every = 20;

    public IEnumerable<string> Run()
    {
        // SOAK_LEVELS overrides the length; a value that is missing, not a number, zero or
        // negative falls back to 200.
        int levels = int.TryParse(Environment.GetEnvironmentVariable("SOAK_LEVELS"), out var l) && l > 0 ? l : Levels;
        var clock = Stopwatch.StartNew();
        using var rig = new GameBenchRig(seed: 1);
        int warnings = 0;
        // Kept in a variable so that the finally block removes the very delegate that was added.
        // Log.Written is static and would otherwise hold it after the run.
        Action<LogEntry> countWarnings = e => { if (e.Level == LogLevel.Warning) warnings++; };
        Log.Written += countWarnings;
        var marks = new List<Mark>();
        int next = Every;
        try
        {
            // The second condition ends a run that is stuck: at 600 game seconds per level, 200
            // levels may take at most 120000.
            while (rig.LevelsPlayed < levels && rig.Rt.UnscaledTimeD < levels * 600.0)
            {
                rig.Frame();
                if (rig.LevelsPlayed < next) continue;
                // Let the level's end settle into the next level's ready screen before reading memory.
                rig.RunUntil(() => GameBenchRig.State == Globals.GameType.GameReday, 120);
                marks.Add(Read(rig, clock.Elapsed.TotalSeconds));
                next += Every;
            }
        }
        finally
        {
            Log.Written -= countWarnings;
        }

        var s = RunTracker.Summary;
        yield return $"{s.Played} autoplayed levels headless ({s.Won} won, {s.Lost} lost, {s.Shots} throws, level {s.StartLevel} -> {User.Instance.Data.level}) in {rig.Rt.UnscaledTimeD / 60:0.0} min of game time, {clock.Elapsed.TotalSeconds:0.0} s wall";
        yield return $"error log lines: {rig.ErrorLines}{(rig.FirstErrors.Count > 0 ? " - first: " + string.Join(" | ", rig.FirstErrors) : "")}; warnings: {warnings}";
        foreach (var m in marks)
            yield return $"  level {m.Level,3}: managed heap after a full GC {m.Heap / 1048576.0,6:0.00} MB, working set {m.WorkingSet / 1048576.0,5:0} MB, {m.Objects} scene objects, {m.Components} components in the runtime's lists, {m.Bodies} bodies / {m.Colliders} colliders, wall {m.Wall:0} s";
        // Marks start at level 20, so a run shorter than that has none, and one with a single mark
        // has nothing to compare. In both cases the summary is left out.
        var first = marks.FirstOrDefault(m => m.Level >= Every);
        var last = marks.LastOrDefault();
        if (first != null && last != null && !ReferenceEquals(first, last))
        {
            yield return $"level {first.Level} -> {last.Level}: managed heap {first.Heap / 1048576.0:0.00} -> {last.Heap / 1048576.0:0.00} MB ({(last.Heap - first.Heap) / 1024.0:+0;-0} KB), working set {first.WorkingSet / 1048576.0:0} -> {last.WorkingSet / 1048576.0:0} MB, scene objects {first.Objects} -> {last.Objects}";
            // Only collections present in both marks are compared, and only growth is listed: a
            // count going from 12 to 15 prints as 12 -> 15.
            var grew = last.Statics.Where(kv => first.Statics.TryGetValue(kv.Key, out var was) && kv.Value > was)
                .Select(kv => $"{kv.Key} {first.Statics[kv.Key]} -> {kv.Value}").ToList();
            yield return "static and run collections that grew: " + (grew.Count == 0 ? "none" : string.Join(", ", grew));
        }
    }

    /// <summary>
    /// Heap and WorkingSet are in bytes, Wall is in seconds since the run began, and Statics maps a
    /// collection's name to its count.
    /// </summary>
    private sealed record Mark(int Level, long Heap, long WorkingSet, int Objects, int Components, int Bodies, int Colliders, double Wall, Dictionary<string, int> Statics);

    // Every static collection of the engine and the game, by name, with its count: what keeps growing is a leak.
    private static Dictionary<string, int> StaticCollections()
    {
        var counts = new Dictionary<string, int>();
        foreach (var asm in new[] { typeof(Runtime).Assembly, typeof(GameModeBase).Assembly })
            foreach (var t in asm.GetTypes())
            {
                // Static fields of an open generic type have no value to read, since each closed
                // type has its own.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    // Constants are skipped. A field is read if its declared type is a non-generic
                    // ICollection or any class, because a field declared as a plain class may
                    // still hold a collection; the value itself decides below. A field declared as
                    // another interface, such as IList<T>, is passed over.
                    if (f.IsLiteral || !typeof(System.Collections.ICollection).IsAssignableFrom(f.FieldType) && !f.FieldType.IsClass) continue;
                    object? v;
                    // Reading a static field can run its type's static constructor. If that
                    // throws, the field is left out and the walk goes on.
                    try { v = f.GetValue(null); } catch (Exception) { continue; }
                    if (v is System.Collections.ICollection c) counts[$"{t.Name}.{f.Name}"] = c.Count;
                }
            }
        return counts;
    }

    // The collections a run keeps behind the static facades (the engine services' and the per-run
    // slots' values), one level down: these grow with a run as the statics used to.
    private static void RunCollections(Runtime rt, Dictionary<string, int> counts)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var holders = new List<object>();
        // Services and _slots are looked up by name, so renaming either in Runtime has to be
        // followed here; a name that isn't found just adds no holders.
        if (typeof(Runtime).GetProperty("Services", Own)?.GetValue(rt) is { } services)
            foreach (var f in services.GetType().GetFields(Own))
                if (f.GetValue(services) is { } part) holders.Add(part);
        if (typeof(Runtime).GetField("_slots", Own)?.GetValue(rt) is System.Collections.IDictionary slots)
            foreach (var value in slots.Values) if (value != null) holders.Add(value);
        foreach (var h in holders)
        {
            // A holder that is a collection itself is counted as a whole, and its inner fields are
            // not looked at.
            if (h is System.Collections.ICollection whole) { counts[$"run: {TypeName(h.GetType())}"] = whole.Count; continue; }
            foreach (var f in h.GetType().GetFields(Own))
                if (f.GetValue(h) is System.Collections.ICollection c) counts[$"run: {TypeName(h.GetType())}.{f.Name}"] = c.Count;
        }
    }

    // A holder's type with the class it belongs to ("MediationSdk.State"), generics spelled out.
    private static string TypeName(Type t)
    {
        // Reflection names a generic type with a backtick and its arity: List`1 is cut to List and
        // then becomes List<Int32>.
        var n = t.Name;
        int tick = n.IndexOf('`');
        if (tick >= 0) n = n[..tick];
        if (t.IsConstructedGenericType) n += "<" + string.Join(",", t.GetGenericArguments().Select(TypeName)) + ">";
        // A generic parameter also reports a declaring type, so it is excluded here and keeps its
        // bare name. Nested classes recurse outwards until there is no enclosing type.
        return t.DeclaringType != null && !t.IsGenericParameter ? TypeName(t.DeclaringType) + "." + n : n;
    }

    private static Mark Read(GameBenchRig rig, double wall)
    {
        // The first collection finds the unreachable objects, the wait lets their finalizers run,
        // and the second frees what those finalizers released. Without it, such objects would
        // still count as heap.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Read before the reflection walk below, so that the dictionary built for this mark isn't
        // part of its own heap figure.
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        int objects = rig.Rt.Objects.Count(o => o.Exists);
        var world = Engine.Physics.Physics.World;
        var collections = StaticCollections();
        RunCollections(rig.Rt, collections);
        return new Mark(rig.LevelsPlayed, heap, self.WorkingSet64, objects, rig.Rt.LiveComponentCount, world.BodyCount, world.ColliderCount, wall, collections);
    }
}
