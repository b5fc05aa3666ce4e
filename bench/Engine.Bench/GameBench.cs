using System.Diagnostics;
using DiceSiege;

namespace Engine.Bench;

/// <summary>
/// The whole game: headless simulation speed of autoplayed levels, the cost of a physics step and of a
/// frame with crowds on a real level, bytes allocated a frame, start-up of the real executable and its
/// peak memory, and frames per second in a window (when there is a display).
/// </summary>
public sealed class GameBench : IBenchmark
{
    public string Name => "game";

    private const int SpeedLevels = 12;
    // The first levels of a process pay for compiling the game's code; these come after that.
    private const int WarmFrom = 7;
    private static readonly int[] Crowds = { 200, 1000, 2000 };

    public IEnumerable<string> Run()
    {
        // GAMEBENCH_PARTS=speed,crowd,startup,window picks parts; GAMEBENCH_CROWDS=200,1000 the crowd sizes.
        var parts = Environment.GetEnvironmentVariable("GAMEBENCH_PARTS")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        bool Part(string name) => parts == null || parts.Contains(name);
        var crowds = Environment.GetEnvironmentVariable("GAMEBENCH_CROWDS")?.Split(',').Select(int.Parse).ToArray() ?? Crowds;
        // GAMEBENCH_CREW=off runs the loops a big crowd shares out over the crew's threads on one thread.
        if (Environment.GetEnvironmentVariable("GAMEBENCH_CREW") is "off" or "0" or "false")
        {
            Engine.Timing.Crew.Enabled = false;
            yield return "game: the crew is off (GAMEBENCH_CREW=off): every step's loops run on one thread";
        }
        if (Environment.GetEnvironmentVariable("GAMEBENCH_SHOTS") is { Length: > 0 } shots)
        {
            // Pictures of the crowd in both windows instead of timings (see GameBenchShot).
            foreach (var line in GameBenchShot.Run(shots, 450, 1000)) yield return line;
            foreach (var line in GameBenchShot.Run(shots, 1280, 720)) yield return line;
            yield break;
        }
        if (Part("speed"))
        {
            foreach (var line in SimulationSpeed()) yield return line;
            foreach (var line in SpeedProfile()) yield return line;
        }
        if (Part("crowd"))
            foreach (var n in crowds)
                foreach (var line in Crowd(n)) yield return line;
        if (Part("startup"))
            foreach (var line in GameBenchProcess.StartUp()) yield return line;
        if (Part("window"))
        {
            // The phone-shaped default window, then a landscape desktop one (the field its full height, the land beside it).
            foreach (var line in GameBenchWindow.Run()) yield return line;
            foreach (var line in GameBenchWindow.Run(1280, 720)) yield return line;
        }
    }

    /// <summary>Autoplayed levels at a fixed 1/60 s, as fast as they run: simulated seconds per wall second.</summary>
    private static IEnumerable<string> SimulationSpeed()
    {
        var clock = Stopwatch.StartNew();
        using var rig = new GameBenchRig(seed: 1);
        double bootMs = clock.Elapsed.TotalMilliseconds;
        var ends = new List<(double game, double wall)> { (0, clock.Elapsed.TotalSeconds) };
        long battleBytes = 0, battleFrames = 0, levelBytes = 0, levelFrames = 0;
        var perLevelBytes = new List<double>();
        var battleWatch = new Stopwatch();
        while (rig.LevelsPlayed < SpeedLevels && rig.Rt.UnscaledTimeD < 60 * 60)
        {
            bool inBattle = GameBenchRig.State == Globals.GameType.GameIng;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            if (inBattle) battleWatch.Start();
            int played = rig.LevelsPlayed;
            rig.Frame();
            battleWatch.Stop();
            if (inBattle && GameBenchRig.State == Globals.GameType.GameIng)
            {
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                battleBytes += b;
                battleFrames++;
                levelBytes += b;
                levelFrames++;
            }
            if (rig.LevelsPlayed != played)
            {
                ends.Add((rig.Rt.UnscaledTimeD, clock.Elapsed.TotalSeconds));
                perLevelBytes.Add(levelBytes / (double)System.Math.Max(1, levelFrames));
                levelBytes = levelFrames = 0;
            }
        }
        var s = RunTracker.Summary;
        double game = ends[^1].game, wall = ends[^1].wall - ends[0].wall;
        yield return $"headless autoplay, fixed dt 1/60 s: boot {bootMs:0} ms; {s.Played} levels ({s.Won} won, {s.Lost} lost, {s.Shots} throws) in {game:0.0} s of game time and {wall:0.00} s wall: {game / wall:0}x real time";
        if (ends.Count > 2)
        {
            double g2 = ends[^1].game - ends[1].game, w2 = ends[^1].wall - ends[1].wall;
            yield return $"  levels 2-{ends.Count - 1} only: {g2:0.0} s game in {w2:0.00} s wall: {g2 / w2:0}x real time";
        }
        if (ends.Count > WarmFrom)
        {
            double g3 = ends[^1].game - ends[WarmFrom - 1].game, w3 = ends[^1].wall - ends[WarmFrom - 1].wall;
            yield return $"  levels {WarmFrom}-{ends.Count - 1} (warm: the game's code compiled and optimised): {g3:0.0} s game in {w3:0.00} s wall: {g3 / w3:0}x real time (aim 200x)";
        }
        yield return $"  per level (game s / wall s): {string.Join(", ", ends.Zip(ends.Skip(1), (a, b) => $"{b.game - a.game:0.0}/{b.wall - a.wall:0.00}"))}";
        yield return $"  battle frames alone: {battleWatch.Elapsed.TotalMilliseconds * 1000 / System.Math.Max(1, battleFrames):0} us a frame, {battleFrames * GameBenchRig.Dt / battleWatch.Elapsed.TotalSeconds:0}x real time";
        yield return $"allocated in a steady autoplayed battle: {battleBytes / (double)System.Math.Max(1, battleFrames):0} B a frame over {battleFrames} battle frames (aim 1 KB); by level: {string.Join(", ", perLevelBytes.Select(x => x.ToString("0")))}";
        yield return $"  error log lines: {rig.ErrorLines}{(rig.FirstErrors.Count > 0 ? " - first: " + rig.FirstErrors[0] : "")}";
        int systems = rig.Rt.GetType().GetField("_systems", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(rig.Rt) is System.Collections.ICollection c ? c.Count : 0;
        rig.Dispose();
        yield return $"  of which the runtime's own frame, per system: {SystemCost():0} B a frame for each system (the game runs {systems} systems)";
    }

    // An empty runtime's frame with eight do-nothing systems against one without: what the frame loop itself allocates per system.
    private static double SystemCost()
    {
        using var bare = Runtime.Create();
        double none = Measure.BytesPerCall(() => bare.Tick(GameBenchRig.Dt), runs: 600);
        for (int i = 0; i < 8; i++) bare.AddSystem(new Idle());
        double eight = Measure.BytesPerCall(() => bare.Tick(GameBenchRig.Dt), runs: 600);
        GameState.ResetAll();
        return (eight - none) / 8;
    }

    private sealed class Idle : IEngineSystem { }

    /// <summary>Where the time of an autoplayed run goes: the frame phases and the behaviours by type.</summary>
    private static IEnumerable<string> SpeedProfile()
    {
        GameBenchProfiler? profiler = null;
        using var rig = new GameBenchRig(seed: 1, beforeBoot: rt => profiler = GameBenchProfiler.Attach(rt));
        var p = profiler!;
        p.Install();
        p.Detailed = true;
        // The first level warms up; the next two are recorded, battle frames apart from the rest.
        p.Recording = false;
        while (rig.LevelsPlayed < 1 && rig.Rt.UnscaledTimeD < 600) { Input(); p.Tick(GameBenchRig.Dt); }
        var sw = new Stopwatch();
        int frames = 0;
        p.Recording = true;
        while (rig.LevelsPlayed < 3 && rig.Rt.UnscaledTimeD < 1200)
        {
            Input();
            sw.Start();
            p.Tick(GameBenchRig.Dt);
            sw.Stop();
            frames++;
        }
        yield return $"profile of autoplayed levels 2-3, every frame (ready and result screens too): {sw.Elapsed.TotalMilliseconds * 1000 / frames:0} us a frame with the probes on";
        foreach (var line in p.PhaseLines(top: 12, minUs: 0.5)) yield return line;
        foreach (var line in p.TypeLines(top: 10)) yield return line;
        foreach (var line in p.AllocLines()) yield return line;

        // Levels 4-5, battle frames only, with a look inside the physics step.
        p.Clear();
        var physics = new GameBenchPhysics(p, Engine.Physics.Physics.World) { TimeZones = true };
        while (rig.LevelsPlayed < 5 && rig.Rt.UnscaledTimeD < 2400)
        {
            bool battle = GameBenchRig.State == Globals.GameType.GameIng;
            p.Recording = battle;
            physics.Recording = battle;
            Input();
            p.Tick(GameBenchRig.Dt);
        }
        yield return "profile of autoplayed levels 4-5, battle frames only:";
        foreach (var line in p.PhaseLines(top: 10, minUs: 0.5)) yield return line;
        foreach (var line in p.TypeLines(top: 10)) yield return line;
        foreach (var line in p.AllocLines()) yield return line;
        foreach (var line in physics.Lines()) yield return line;
        yield return $"  physics world's step in these battles: {Pct(p.Steps.Select(x => x.worldMs), 0.5):0.000} ms median over {p.Steps.Count} steps";
        var (emptyUs, narrowUs, pairSet) = GameBenchPhysics.EmptyWorldStep();
        yield return $"  a bare Jitter world with no body at all: {emptyUs:0.0} us a step, {narrowUs:0.0} us of it in NarrowPhase (pair set slots, pairs: {pairSet})";
    }

    private static void Input() => Engine.Inputs.Input.Poll();

    /// <summary>A real level with <paramref name="count"/> soldiers on the field, dice and arrows flying.</summary>
    private static IEnumerable<string> Crowd(int count)
    {
        GameBenchProfiler? profiler = null;
        using var rig = new GameBenchRig(seed: 2, beforeBoot: rt => profiler = GameBenchProfiler.Attach(rt));
        var p = profiler!;
        p.Install();
        p.Recording = false;
        if (!rig.RunToBattle())
        {
            yield return $"{count} soldiers: the battle did not start";
            yield break;
        }
        GameBenchCrowd.Reset();
        GameBenchCrowd.HoldCastles();
        var spawn = Stopwatch.StartNew();
        GameBenchCrowd.Spawn(count);
        double spawnMs = spawn.Elapsed.TotalMilliseconds;
        // Let the lines meet and the fighting become general.
        for (int i = 0; i < 240; i++) { Input(); p.Tick(GameBenchRig.Dt); }
        int aliveBefore = GameBenchCrowd.Alive(), shotsBefore = RunTracker.Summary.Shots;
        p.Clear();
        p.Recording = true;
        const int frames = 600;
        var frameMs = new double[frames];
        int arrowsSeen = 0, fontsSeen = 0;
        var sw = new Stopwatch();
        // The crew's bytes too: a big crowd's loops run partly on its threads.
        long b0 = GC.GetAllocatedBytesForCurrentThread() + Engine.Timing.Crew.WorkersAllocatedBytes;
        for (int i = 0; i < frames; i++)
        {
            Input();
            sw.Restart();
            p.Tick(GameBenchRig.Dt);
            frameMs[i] = sw.Elapsed.TotalMilliseconds;
            if (i % 60 == 0)
            {
                arrowsSeen += GameBenchCrowd.Arrows();
                fontsSeen += GameBenchCrowd.Fonts();
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() + Engine.Timing.Crew.WorkersAllocatedBytes - b0;
        var steps = p.Steps.ToArray();
        yield return $"{count} soldiers on level {User.Instance.Data.currentStageId} (spawned in {spawnMs:0} ms): {aliveBefore} -> {GameBenchCrowd.Alive()} alive over {frames / 60} s, {RunTracker.Summary.Shots - shotsBefore} player throws, ~{arrowsSeen / (frames / 60)} arrows in the air, battle state {GameBenchRig.State}";
        yield return $"  physics step: {Pct(steps.Select(x => x.totalMs), 0.5):0.000} ms median, {Pct(steps.Select(x => x.totalMs), 0.95):0.000} ms p95 over {steps.Length} steps (physics world {Pct(steps.Select(x => x.worldMs), 0.5):0.000} ms median){(count == 1000 ? " (aim 4 ms)" : "")}";
        yield return $"  frame step (1/60 s, with its physics step when due): {Pct(frameMs, 0.5):0.000} ms median, {Pct(frameMs, 0.95):0.000} ms p95, {frameMs.Average():0.000} ms mean";
        var (fontBytes, arrowBytes) = GameBenchCrowd.SpawnBytes();
        double fontsPerFrame = fontsSeen / (double)(frames / 60) / (FlyFont.ShowSeconds * 60);
        yield return $"  allocated: {bytes / (double)frames:0} B a frame; a hit's floating number costs {fontBytes:0} B to make and ~{fontsPerFrame:0.0} are made a frame ({fontsPerFrame * fontBytes:0} B), an arrow {arrowBytes:0} B";
        foreach (var line in p.PhaseLines(top: 10, minUs: 1)) yield return line;
        // A shorter pass with the behaviours timed by type.
        p.Clear();
        p.Detailed = true;
        for (int i = 0; i < 180; i++) { Input(); p.Tick(GameBenchRig.Dt); }
        foreach (var line in p.TypeLines(top: 8)) yield return line;
        foreach (var line in p.AllocLines()) yield return line;
        // And a look inside the physics world's step, the zone test timed on its own.
        p.Detailed = false;
        p.Clear();
        var physics = new GameBenchPhysics(p, Engine.Physics.Physics.World) { Recording = true, TimeZones = true };
        for (int i = 0; i < 120; i++) { Input(); p.Tick(GameBenchRig.Dt); }
        foreach (var line in physics.Lines()) yield return line;
        var (zones, radius, inBox, inside) = GameBenchCrowd.ZoneStats();
        if (zones > 0 && physics.Steps > 0)
            yield return $"    perception spheres: {zones} of mean radius {radius:0.0} m; per sphere {inBox:0} soldiers within its bounding box, {inside:0.0} enemies inside it; the zone test takes {physics.ZonePassMs / physics.Steps * 1e3 / zones:0.00} us a sphere";
        physics.Recording = false;
        // The same battle with the spheres switched off: what the trigger zones cost the step.
        GameBenchCrowd.SetSpheres(false);
        p.Clear();
        for (int i = 0; i < 120; i++) { Input(); p.Tick(GameBenchRig.Dt); }
        yield return $"  with the perception spheres off: physics step {Pct(p.Steps.Select(x => x.totalMs), 0.5):0.000} ms median (physics world {Pct(p.Steps.Select(x => x.worldMs), 0.5):0.000} ms), frame {p.Phases.Values.Sum(a => GameBenchProfiler.Ms(a.Ticks)) / System.Math.Max(1, p.Frames):0.000} ms mean";
        if (rig.ErrorLines > 0) yield return $"  error log lines: {rig.ErrorLines} - first: {rig.FirstErrors[0]}";
    }

    internal static double Pct(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted[(int)System.Math.Min(sorted.Length - 1, sorted.Length * p)];
    }
}
