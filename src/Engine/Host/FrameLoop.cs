using System.Diagnostics;
using Engine.Platform;
using Engine.Rendering.Gpu;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Runs the engine's frames: in a raylib window (drawing, input, screenshots) or headless.
/// A frame is: input, physics steps, frame step, routines, late step, draw, end-of-frame destruction.
/// In the window the next frame's simulation may run on a worker while a frame is shown (see
/// <see cref="RunFrames"/>).
/// </summary>
public static class FrameLoop
{
    /// <summary>Set by the game to end the run (the bot's level count, a fatal load error...).</summary>
    public static volatile bool StopRequested;
    public static int ExitCode { get; set; }

    /// <summary>What raylib itself prints: its warnings and errors.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    public static void RequestStop(int exitCode = 0)
    {
        ExitCode = exitCode;
        StopRequested = true;
    }

    /// <summary>Runs until stopped, the window closes, or the time/frame bound is reached.</summary>
    public static int Run(Runtime runtime, HostOptions options) => Run(options, () => runtime);

    /// <summary>
    /// Like <see cref="Run(Runtime, HostOptions)"/> with the runtime <paramref name="prepare"/> makes.
    /// With a window, it is made on a worker thread while the window opens (opening a window and its
    /// graphics costs about as long as making the first scene), and the first frame waits for both;
    /// it sees no window, as when it is made before the window opens.
    /// </summary>
    public static int Run(HostOptions options, Func<Runtime> prepare)
    {
        StopRequested = false;
        Screenshots.Clear();
        return options.Headless ? RunHeadless(prepare(), options) : RunWindow(prepare, options);
    }

    /// <summary>
    /// The run's bound: a frame count, or seconds of game time — the clock the screenshot times
    /// use, so a shot asked for within the run is taken (start-up frames that are cut short do
    /// not count in full on either).
    /// </summary>
    private static bool Bounded(Runtime rt, HostOptions o, long frames) =>
        (o.Frames is { } f && frames >= f) || (o.Seconds is { } s && rt.TimeD >= s - 1e-9);

    /// <summary>The screenshots this run wrote, in order.</summary>
    public static readonly List<string> Screenshots = new();

    private static int RunHeadless(Runtime rt, HostOptions o)
    {
        Screen.HasWindow = false;
        Screen.Width = o.Width;
        Screen.Height = o.Height;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        double last = 0;
        int fps = rt.TargetFrameRate > 0 ? rt.TargetFrameRate : 60;
        while (!StopRequested && !Bounded(rt, o, frames))
        {
            float dt;
            if (o.FixedDt is { } fixedDt) dt = fixedDt;
            else
            {
                // Real-time pacing: wait for the frame's slot, then step by the time that passed.
                double slot = 1.0 / (rt.TargetFrameRate > 0 ? rt.TargetFrameRate : fps);
                double now = clock.Elapsed.TotalSeconds;
                double wait = last + slot - now;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            Engine.Inputs.Input.Poll();
            rt.Tick(dt);
            RunWindowThreadWork();
            frames++;
        }
        return ExitCode;
    }

    private static int RunWindow(Func<Runtime> prepare, HostOptions o)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        lock (WindowThreadWork) WindowThreadWork.Clear();
        var preparing = Task.Factory.StartNew(prepare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        bool opened = DesktopWindow.Open(o);
        Runtime rt;
        try
        {
            rt = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            if (opened) Raylib.CloseWindow();
            throw;
        }
        if (!opened)
        {
            Log.Error("the window could not be opened (is there a display?); try --headless");
            return 1;
        }
        var remembering = DesktopWindow.RememberRenderer();
        Raylib.SetExitKey(KeyboardKey.Null);
        GlThread.Take();
        Screen.HasWindow = true;
        var input = new RaylibInput();
        Engine.Inputs.Input.Source = input;
        try
        {
            RunFrames(rt, o, new RaylibWindow(o));
        }
        finally
        {
            remembering.Wait();
            DesktopWindow.Close(o);
            foreach (var hook in BeforeClose) hook();
            Raylib.CloseWindow();
            Screen.HasWindow = false;
            GlThread.Drop();
        }
        return ExitCode;
    }

    /// <summary>
    /// The window's frames. A frame is simulated (<see cref="Runtime.Simulate"/>), then drawn
    /// (<see cref="Runtime.Render"/>) and shown. With <see cref="HostOptions.Overlap"/> the next
    /// frame's simulation runs on a worker while this one is shown (the buffer swap, the input poll
    /// and the pacing wait in <see cref="IFrameWindow.EndDrawing"/>), and is joined before it is
    /// drawn: a frame costs its drawing and the longer of the two instead of their sum. The
    /// simulation then reads the input and the frame time from before the frame being shown (one
    /// frame later than without the worker); the frames' ticks, their order and their steps are the
    /// same, so a fixed-step run plays the same game either way.
    /// </summary>
    internal static void RunFrames(Runtime rt, HostOptions o, IFrameWindow w)
    {
        long frames = 0, shown = 0;
        var shots = o.ScreenshotTimes.Count > 0 ? o.ScreenshotTimes.OrderBy(t => t).ToList() : new List<double> { o.ScreenshotAt };
        int nextShot = 0;
        var worker = o.Overlap ? new SimulationWorker(rt) : null;
        try
        {
            while (true)
            {
                if (worker is { Busy: true }) worker.Join();
                else
                {
                    if (!Continues(rt, o, w, frames)) break;
                    w.Step();
                    rt.Simulate(BeginSimulation(o, w, shown));
                }
                RunWindowThreadWork();
                w.ApplyTargetFps(rt.TargetFrameRate);
                // Drawn at the window's size now: a resize while the frame was simulated shows at once.
                Screen.Width = w.Width;
                Screen.Height = w.Height;
                w.BeginDrawing();
                rt.Render();
                frames++;
                if (o.ScreenshotFile != null && nextShot < shots.Count && rt.TimeD >= shots[nextShot])
                {
                    w.Screenshot(shots.Count == 1 ? o.ScreenshotFile : NumberedFile(o.ScreenshotFile, shots[nextShot]));
                    nextShot++;
                    if (nextShot == shots.Count && o.Seconds == null && o.Frames == null) StopRequested = true;
                }
                bool ahead = worker != null && Continues(rt, o, w, frames);
                // From here until the join the scene is the worker's: this thread only shows the frame.
                if (ahead) worker!.Start(BeginSimulation(o, w, shown));
                w.EndDrawing();
                // The log stamps it: how long a launch takes to show its first picture.
                if (++shown == 1) Log.Info("first frame shown");
                if (ahead) w.Step();
            }
        }
        finally
        {
            // A simulation still running (an exception on this thread) finishes before the window closes.
            worker?.Dispose();
            // A shot asked for and not taken fails the run, saying which.
            if (o.ScreenshotFile != null && nextShot < shots.Count)
            {
                for (int i = nextShot; i < shots.Count; i++)
                    Log.Error($"screenshot not taken: {(shots.Count == 1 ? o.ScreenshotFile : NumberedFile(o.ScreenshotFile, shots[i]))} at {Seconds(shots[i])} s of game time (the run ended at {Seconds(rt.TimeD)} s)");
                if (ExitCode == 0) ExitCode = 1;
            }
        }
    }

    private static bool Continues(Runtime rt, HostOptions o, IFrameWindow w, long frames) =>
        !StopRequested && !w.ShouldClose && !Bounded(rt, o, frames);

    /// <summary>What a frame's simulation reads of the window, taken on the window's thread: its
    /// size, the input, and the time of the last frame shown (a sixtieth before the first).</summary>
    private static float BeginSimulation(HostOptions o, IFrameWindow w, long shown)
    {
        Screen.Width = w.Width;
        Screen.Height = w.Height;
        float dt = o.FixedDt ?? (shown == 0 ? 1f / 60f : w.FrameTime);
        Engine.Inputs.Input.Poll();
        return dt;
    }

    private static readonly List<Action> WindowThreadWork = new();
    private static List<Action> _runningWork = new();

    /// <summary>
    /// Runs <paramref name="work"/> on the window's thread after this frame's simulation, before the
    /// frame is drawn: for window calls (size, title) from code that runs in the simulation. Headless,
    /// after the frame.
    /// </summary>
    public static void OnWindowThread(Action work)
    {
        lock (WindowThreadWork) WindowThreadWork.Add(work);
    }

    private static void RunWindowThreadWork()
    {
        List<Action> work;
        lock (WindowThreadWork)
        {
            if (WindowThreadWork.Count == 0) return;
            work = _runningWork;
            work.AddRange(WindowThreadWork);
            WindowThreadWork.Clear();
        }
        foreach (var a in work)
        {
            try { a(); }
            catch (Exception e) { Log.Error(e); }
        }
        work.Clear();
    }

    /// <summary>The raylib window as the frame loop uses it.</summary>
    private sealed class RaylibWindow(HostOptions o) : IFrameWindow
    {
        private int _fps;
        private bool _ownCapOff; // raylib's own cap stays off: the pacer holds the rate
        private readonly FramePacer _pacer = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public bool ShouldClose => Raylib.WindowShouldClose();
        public int Width => Raylib.GetScreenWidth();
        public int Height => Raylib.GetScreenHeight();
        public float FrameTime => Raylib.GetFrameTime();

        public void ApplyTargetFps(int fps)
        {
            _fps = fps;
            if (_ownCapOff) return;
            _ownCapOff = true;
            Raylib.SetTargetFPS(0);
        }

        public void Step() => DesktopWindow.Step(o);

        // Frames left to clear whole after the window's size changed.
        private int _clearWhole;
        private int _lastWidth, _lastHeight;

        public void BeginDrawing()
        {
            Raylib.BeginDrawing();
            // Cleared only if the scene does not cover the window itself (see WindowClear). While a
            // resize settles, raylib's idea of the size can trail the surface's by a frame, and the
            // backdrop's copy would leave a strip of an old frame: those frames are cleared whole.
            WindowClear.Owe(new Color(24, 28, 40, 255));
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            if (width != _lastWidth || height != _lastHeight)
            {
                (_lastWidth, _lastHeight) = (width, height);
                _clearWhole = 3;
            }
            if (_clearWhole > 0)
            {
                _clearWhole--;
                WindowClear.Settle();
            }
        }

        public void Screenshot(string file)
        {
            WindowClear.Settle();
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(file);
        }

        public void EndDrawing()
        {
            WindowClear.Settle();
            // The wait comes before the swap, so the input is still polled right after the frame is shown.
            double now = _clock.Elapsed.TotalSeconds;
            double wait = _pacer.Wait(now, _fps);
            if (wait > 0) FramePacer.WaitUntil(_clock, now + wait);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Called just before the window closes (release GPU and audio resources).</summary>
    public static readonly List<Action> BeforeClose = new();

    private static string NumberedFile(string file, double at)
    {
        var ext = Path.GetExtension(file);
        var stem = file[..^ext.Length];
        return $"{stem}-{at.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}{ext}";
    }

    private static string Seconds(double s) => s.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    public static void SaveScreenshot(string file)
    {
        GlThread.Check("a screenshot");
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"screenshot written: {full}");
            Screenshots.Add(full);
        }
        else Log.Error($"screenshot could not be written: {full}");
    }
}
