using System.Diagnostics;
using DiceSiege;
using Engine.Host;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Frames per second in the real window with 300 soldiers on the field: first at the game's own
/// 60 fps cap, then uncapped to see the headroom, with the frame split into the engine's tick
/// (drawing included) and what the window host does around it (buffer swap, pacing).
/// </summary>
public static class GameBenchWindow
{
    public const int Soldiers = 300;
    private const double SettleSeconds = 3, MeasureSeconds = 10;

    public static IEnumerable<string> Run()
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
            FrameLoop.Run(rig.Rt, new HostOptions { Title = "DiceSiege bench", Seconds = 240 });
            if (rig.ErrorLines > 0) driver.Notes.Add($"  error log lines: {rig.ErrorLines} - first: {rig.FirstErrors[0]}");
        }
        foreach (var line in driver.Notes) yield return line;
    }

    /// <summary>Fills the field once the battle is on, then times frames from the wall clock.</summary>
    public sealed class Driver : Behaviour
    {
        internal GameBenchProfiler Profiler = null!;
        public readonly List<string> Notes = new();
        private int _stage;
        private readonly Stopwatch _clock = new();
        private readonly List<double> _intervals = new();
        private double _last;
        private int _aliveAtStart;

        protected override void Update()
        {
            switch (_stage)
            {
                case 0:
                    if (Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
                    GameBenchCrowd.Reset();
                    GameBenchCrowd.HoldCastles();
                    GameBenchCrowd.Spawn(Soldiers);
                    _clock.Restart();
                    _stage = 1;
                    return;
                case 1:
                    if (_clock.Elapsed.TotalSeconds < SettleSeconds) return;
                    Begin();
                    return;
                case 2:
                case 3:
                    double now = _clock.Elapsed.TotalMilliseconds;
                    _intervals.Add(now - _last);
                    _last = now;
                    if (now < MeasureSeconds * 1000) return;
                    Report(_stage == 2 ? "at the game's 60 fps cap" : "uncapped");
                    if (_stage == 2)
                    {
                        // The host applies a changed target before its next frame.
                        Runtime.Current.TargetFrameRate = 0;
                        Begin();
                        _stage = 3;
                        return;
                    }
                    FrameLoop.RequestStop();
                    _stage = 4;
                    return;
            }
        }

        private void Begin()
        {
            _intervals.Clear();
            _clock.Restart();
            _last = 0;
            _aliveAtStart = GameBenchCrowd.Alive();
            Profiler.Clear();
            Profiler.Recording = true;
            _stage = _stage < 2 ? 2 : _stage;
        }

        private void Report(string how)
        {
            var iv = _intervals.Skip(1).ToArray();
            double fps = iv.Length / (iv.Sum() / 1000);
            double tick = Profiler.Phases.Values.Sum(a => GameBenchProfiler.Ms(a.Ticks)) / System.Math.Max(1, Profiler.Frames);
            double draw = Profiler.Phases.TryGetValue("Draw: the renderer and the HUD", out var d) ? GameBenchProfiler.Ms(d.Ticks) / System.Math.Max(1, Profiler.Frames) : 0;
            double interval = iv.Average();
            Notes.Add($"window, {Soldiers} soldiers ({_aliveAtStart} -> {GameBenchCrowd.Alive()} alive, ~{GameBenchCrowd.Arrows()} arrows), {how}: {fps:0.0} fps over {MeasureSeconds:0} s; frame {interval:0.00} ms mean, {GameBench.Pct(iv, 0.95):0.00} ms p95, worst {iv.Max():0.0} ms"
                      + (how == "uncapped" ? "" : " (aim 60 fps)"));
            Notes.Add($"  of a frame: engine tick {tick:0.00} ms (drawing {draw:0.00} ms of it: {RenderStats.DrawCalls} draw calls, {RenderStats.Instances} instances, {RenderStats.Triangles} triangles), window host {interval - tick:0.00} ms (buffer swap, input, pacing)");
            foreach (var line in Profiler.PhaseLines(top: 8, minUs: 50)) Notes.Add(line);
            Profiler.Recording = false;
        }
    }
}
