using System.Diagnostics;
using DiceSiege;
using Engine.Host;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Frames per second in the real window with 300 soldiers on the field: at the game's own 60 fps cap,
/// then uncapped to see the headroom, with the frame split into the engine's tick (drawing included)
/// and what the window host does around it (buffer swap, pacing); then the CPU side of the drawing
/// alone (the render plan), the same field in a window of a quarter of the pixels (is it fill-bound?),
/// and last 1,000 soldiers at the cap in the default window. The window runs as the game's does:
/// the next frame's simulation on a worker beside the buffer swap (GAMEBENCH_OVERLAP=off: in turn).
/// </summary>
public static class GameBenchWindow
{
    public const int Soldiers = 300;
    /// <summary>The crowd of the last stage: soldiers added to the field in all.</summary>
    public const int BigCrowd = 1000;
    private const double SettleSeconds = 3, MeasureSeconds = 8;

    /// <summary>The window's simulation beside the buffer swap, as the game runs; GAMEBENCH_OVERLAP=off
    /// runs each frame's simulation after the last frame is shown (to compare the two).</summary>
    public static bool Overlap => Environment.GetEnvironmentVariable("GAMEBENCH_OVERLAP") is not ("off" or "0" or "false");

    public static IEnumerable<string> Run(int width = 450, int height = 1000)
    {
        if (!GameBenchProcess.HasDisplay)
        {
            yield return "window fps: skipped - no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
            yield break;
        }
        GameBenchProfiler? profiler = null;
        Driver driver;
        using (var rig = new GameBenchRig(seed: 2, headless: false, beforeBoot: rt => profiler = GameBenchProfiler.Attach(rt)))
        {
            profiler!.Install();
            profiler.Recording = false;
            driver = new SceneObject("window bench").AddComponent<Driver>();
            SceneObject.DontDestroyOnLoad(driver.Owner);
            driver.Profiler = profiler;
            driver.Size = $"{width}x{height}";
            FrameLoop.Run(rig.Rt, new HostOptions { Title = "DiceSiege bench", Seconds = 240, Width = width, Height = height, Overlap = Overlap });
            if (!driver.Done) driver.Notes.Add("window fps: the run ended before the measurement finished");
            if (rig.ErrorLines > 0) driver.Notes.Add($"  error log lines: {rig.ErrorLines} - first: {rig.FirstErrors[0]}");
        }
        foreach (var line in driver.Notes) yield return line;
    }

    /// <summary>Fills the field once the battle is on, then times frames from the wall clock, stage by stage.</summary>
    public sealed class Driver : Behaviour
    {
        internal GameBenchProfiler Profiler = null!;
        public readonly List<string> Notes = new();
        public string Size = "450x1000";
        public bool Done { get; private set; }
        private enum Stage { WaitBattle, Field, Settle, Capped, Uncapped, Plan, Small, BigSettle, BigCapped, Over }
        private Stage _stage = Stage.WaitBattle;
        private readonly Stopwatch _clock = new();
        private readonly List<double> _intervals = new();
        private readonly List<double> _planMs = new();
        private double _last;
        private int _aliveAtStart;
        private int _width, _height;
        private int _cap = 60;
        private int _added = Soldiers;
        private readonly int[] _gcAtStart = new int[3];
        // Per frame: the engine's tick (from the profiler's phases) and the oldest generation collected during it (-1: none).
        private readonly List<double> _tickMs = new();
        private readonly List<int> _gcIn = new();
        private long _ticksSeen;
        // The phases of the slowest tick so far (reused, so the bench's own bookkeeping makes nothing a frame).
        private readonly Dictionary<string, long> _phaseSeen = new();
        private readonly Dictionary<string, long> _slowestPhases = new();
        private long _slowestTicks;
        private int _gc0Seen, _gc2Seen, _gc1Seen;
        private long _backdropFrames, _backdropsMade;

        protected override void Update()
        {
            switch (_stage)
            {
                case Stage.WaitBattle:
                    if (Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
                    // The level's own armies first, to see what the added soldiers cost.
                    Begin(Stage.Field);
                    return;
                case Stage.Field when _clock.Elapsed.TotalSeconds >= 3:
                    Report("before the crowd is added (the level's own armies)", detail: false);
                    GameBenchCrowd.Reset();
                    GameBenchCrowd.HoldCastles();
                    GameBenchCrowd.Spawn(Soldiers);
                    _clock.Restart();
                    _stage = Stage.Settle;
                    return;
                case Stage.Settle:
                    if (_clock.Elapsed.TotalSeconds >= SettleSeconds) Begin(Stage.Capped);
                    return;
                case Stage.BigSettle:
                    if (_clock.Elapsed.TotalSeconds >= SettleSeconds) Begin(Stage.BigCapped);
                    return;
                case Stage.Over:
                    return;
            }
            double now = _clock.Elapsed.TotalMilliseconds;
            _intervals.Add(now - _last);
            _last = now;
            long ticks = Profiler.Phases.Values.Sum(a => a.Ticks);
            _tickMs.Add(GameBenchProfiler.Ms(ticks - _ticksSeen));
            bool slowest = ticks - _ticksSeen > _slowestTicks;
            if (slowest)
            {
                _slowestTicks = ticks - _ticksSeen;
                _slowestPhases.Clear();
            }
            foreach (var (phase, acc) in Profiler.Phases)
            {
                if (slowest) _slowestPhases[phase] = acc.Ticks - _phaseSeen.GetValueOrDefault(phase);
                _phaseSeen[phase] = acc.Ticks;
            }
            _ticksSeen = ticks;
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            _gcIn.Add(c2 != _gc2Seen ? 2 : c1 != _gc1Seen ? 1 : c0 != _gc0Seen ? 0 : -1);
            (_gc0Seen, _gc1Seen, _gc2Seen) = (c0, c1, c2);
            if (_stage == Stage.Plan)
            {
                var sw = Stopwatch.StartNew();
                RenderSystem.Current.BuildPlan();
                _planMs.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (_stage == Stage.Field || now < MeasureSeconds * 1000 * (_stage is Stage.Capped or Stage.Uncapped or Stage.BigCapped ? 1 : 0.5)) return;
            switch (_stage)
            {
                case Stage.Capped:
                    Report("at the game's 60 fps cap", detail: true);
                    // The host applies a changed target before its next frame.
                    _cap = Runtime.Current.TargetFrameRate;
                    Runtime.Current.TargetFrameRate = 0;
                    Begin(Stage.Uncapped);
                    return;
                case Stage.Uncapped:
                    Report("uncapped", detail: true);
                    Begin(Stage.Plan);
                    return;
                case Stage.Plan:
                    Notes.Add($"  the render plan alone (culling, batching; CPU): {GameBench.Pct(_planMs, 0.5):0.00} ms median a frame, built once more per frame from the bench");
                    _width = Engine.Platform.Screen.Width;
                    _height = Engine.Platform.Screen.Height;
                    // A window call: this runs in the frame's simulation, perhaps on its worker.
                    FrameLoop.OnWindowThread(() => Raylib_cs.Raylib.SetWindowSize(_width / 2, _height / 2));
                    Begin(Stage.Small);
                    return;
                case Stage.Small:
                    Report($"uncapped in a {Engine.Platform.Screen.Width}x{Engine.Platform.Screen.Height} window (a quarter of the pixels)", detail: false);
                    FrameLoop.OnWindowThread(() => Raylib_cs.Raylib.SetWindowSize(_width, _height));
                    // Back at the default size and the game's cap, the crowd grows to a thousand.
                    Runtime.Current.TargetFrameRate = _cap;
                    GameBenchCrowd.Spawn(BigCrowd - Soldiers);
                    _added = BigCrowd;
                    _clock.Restart();
                    _stage = Stage.BigSettle;
                    return;
                case Stage.BigCapped:
                    Report("at the game's 60 fps cap", detail: true);
                    _stage = Stage.Over;
                    Done = true;
                    FrameLoop.RequestStop();
                    return;
            }
        }

        // Which meshes carry the triangles of the last frame (a batch per mesh part and material state).
        private static string HeaviestBatches(int top) =>
            string.Join(", ", RenderSystem.Current.LastPlan.Batches
                .GroupBy(b => b.Mesh.Name + (b.Pass == RenderPass.Impostors ? " pictured" : ""))
                .Select(g => (name: g.Key, tris: g.Sum(b => b.Triangles), inst: g.Sum(b => b.InstanceCount), per: g.First().Triangles / System.Math.Max(1, g.First().InstanceCount)))
                .OrderByDescending(x => x.tris).Take(top)
                .Select(x => $"{x.name} {x.tris} ({x.inst} x {x.per})"));

        private void Begin(Stage stage)
        {
            _intervals.Clear();
            _clock.Restart();
            _last = 0;
            _aliveAtStart = GameBenchCrowd.Alive();
            for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
            Profiler.Clear();
            _tickMs.Clear();
            _gcIn.Clear();
            _ticksSeen = 0;
            _slowestTicks = 0;
            _phaseSeen.Clear();
            _slowestPhases.Clear();
            (_gc0Seen, _gc1Seen, _gc2Seen) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            (_backdropFrames, _backdropsMade) = (RenderStats.FramesOnBackdrop, RenderStats.BackdropsMade);
            Profiler.Recording = true;
            _stage = stage;
        }

        private void Report(string how, bool detail)
        {
            // The first interval spans the stage change.
            var iv = _intervals.Skip(1).ToArray();
            if (iv.Length == 0) return;
            double fps = iv.Length / (iv.Sum() / 1000);
            int frames = System.Math.Max(1, Profiler.Frames);
            double tick = Profiler.Phases.Values.Sum(a => GameBenchProfiler.Ms(a.Ticks)) / frames;
            double draw = Profiler.Phases.TryGetValue("Draw: the renderer and the HUD", out var d) ? GameBenchProfiler.Ms(d.Ticks) / frames : 0;
            double ends = Profiler.Phases.TryGetValue("end of frame: destruction and scene loads", out var e) ? GameBenchProfiler.Ms(e.Ticks) / frames : 0;
            double interval = iv.Average();
            // With the worker the simulation runs beside the swap: the window's thread has the drawing half only.
            double simulation = System.Math.Max(0, tick - draw - ends);
            double onWindowThread = Overlap ? tick - simulation : tick;
            Notes.Add($"window {Size}, {(_stage == Stage.Field ? "no added" : _added.ToString(System.Globalization.CultureInfo.InvariantCulture))} soldiers ({_aliveAtStart} -> {GameBenchCrowd.Alive()} alive, ~{GameBenchCrowd.Arrows()} arrows), {how}: {fps:0.0} fps; frame {interval:0.00} ms mean, {GameBench.Pct(iv, 0.5):0.00} ms median, {GameBench.Pct(iv, 0.95):0.00} ms p95, worst {iv.Max():0.0} ms ({iv.Max() / GameBench.Pct(iv, 0.5):0.0}x the median)"
                      + (how.StartsWith("at the", StringComparison.Ordinal) ? " (aim 60 fps)" : ""));
            // A collection counts in every younger generation too: gen0 alone is gen0 - gen1.
            int g0 = GC.CollectionCount(0) - _gcAtStart[0], g1 = GC.CollectionCount(1) - _gcAtStart[1], g2 = GC.CollectionCount(2) - _gcAtStart[2];
            Notes.Add($"  collections over the stage: {g0 - g1} gen0, {g1 - g2} gen1, {g2} gen2; {Profiler.Phases.Values.Sum(a => a.Bytes) / (double)frames:0} B allocated a frame on the frame's thread");
            // The worst frame: its engine tick (the interval ending a frame holds the tick of the frame before it) and any collection in it.
            int worst = Array.IndexOf(iv, iv.Max()) + 1;
            if (worst > 0 && worst < _tickMs.Count)
            {
                int k = System.Math.Max(0, worst - 1);
                string gc = _gcIn[k] >= 0 || _gcIn[worst] >= 0 ? $"a gen{System.Math.Max(_gcIn[k], _gcIn[worst])} collection" : "no collection";
                Notes.Add($"  the worst frame: {iv[worst - 1]:0.0} ms; engine ticks around it {_tickMs[k]:0.0} and {_tickMs[worst]:0.0} ms (median {GameBench.Pct(_tickMs, 0.5):0.0}, worst {_tickMs.Max():0.0}), {gc}; frames with a collection: {_gcIn.Count(g => g >= 0)}");
                Notes.Add("  the slowest tick by phase: " + string.Join(", ", _slowestPhases.OrderByDescending(x => x.Value).Take(4).Select(x => $"{x.Key} {GameBenchProfiler.Ms(x.Value):0.0} ms")));
            }
            Notes.Add($"  of a frame: engine tick {tick:0.00} ms (drawing {draw:0.00} ms of it: {RenderStats.DrawCalls} draw calls, {RenderStats.Instances} instances, {RenderStats.Triangles} triangles; {Runtime.Current.FixedStepsLastFrame} physics steps in the last frame), window host {interval - onWindowThread:0.00} ms (buffer swap, input, pacing{(Overlap ? $", waiting for the worker; the simulation, {simulation:0.00} ms of the tick, ran on the worker beside them" : "")})");
            // The still scenery copied rather than drawn: how often (the camera's shake moves the view) and how much.
            Notes.Add($"  still scenery copied from its backdrop in {RenderStats.FramesOnBackdrop - _backdropFrames} of {iv.Length + 1} frames (made {RenderStats.BackdropsMade - _backdropsMade} times); the last frame copied {RenderStats.BackdropTriangles} of its triangles");
            if (detail)
                foreach (var line in Profiler.PhaseLines(top: 6, minUs: 100)) Notes.Add(line);
            if (detail || _stage == Stage.Field) Notes.Add("  heaviest meshes drawn (triangles, instances x each): " + HeaviestBatches(10));
            Profiler.Recording = false;
        }
    }
}
