using System.Diagnostics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Runs the engine's frames: in a raylib window (drawing, input, screenshots) or headless.
/// A frame is: input, physics steps, frame step, routines, late step, draw, end-of-frame destruction.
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
            frames++;
        }
        return ExitCode;
    }

    private static int RunWindow(Func<Runtime> prepare, HostOptions o)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel);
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
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.HasWindow = true;
        var input = new RaylibInput();
        Engine.Inputs.Input.Source = input;
        long frames = 0;
        var shots = o.ScreenshotTimes.Count > 0 ? o.ScreenshotTimes.OrderBy(t => t).ToList() : new List<double> { o.ScreenshotAt };
        int nextShot = 0;
        int appliedFps = int.MinValue;
        try
        {
            while (!StopRequested && !Raylib.WindowShouldClose() && !Bounded(rt, o, frames))
            {
                if (rt.TargetFrameRate != appliedFps)
                {
                    appliedFps = rt.TargetFrameRate;
                    Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
                }
                DesktopWindow.Step(o);
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                float dt = o.FixedDt ?? Raylib.GetFrameTime();
                if (frames == 0) dt = o.FixedDt ?? 1f / 60f;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 40, 255));
                Engine.Inputs.Input.Poll();
                rt.Tick(dt);
                frames++;
                if (o.ScreenshotFile != null && nextShot < shots.Count && rt.TimeD >= shots[nextShot])
                {
                    Rlgl.DrawRenderBatchActive();
                    SaveScreenshot(shots.Count == 1 ? o.ScreenshotFile : NumberedFile(o.ScreenshotFile, shots[nextShot]));
                    nextShot++;
                    if (nextShot == shots.Count && o.Seconds == null && o.Frames == null) StopRequested = true;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // A shot asked for and not taken fails the run, saying which.
            if (o.ScreenshotFile != null && nextShot < shots.Count)
            {
                for (int i = nextShot; i < shots.Count; i++)
                    Log.Error($"screenshot not taken: {(shots.Count == 1 ? o.ScreenshotFile : NumberedFile(o.ScreenshotFile, shots[i]))} at {Seconds(shots[i])} s of game time (the run ended at {Seconds(rt.TimeD)} s)");
                if (ExitCode == 0) ExitCode = 1;
            }
            DesktopWindow.Close(o);
            foreach (var hook in BeforeClose) hook();
            Raylib.CloseWindow();
            Screen.HasWindow = false;
        }
        return ExitCode;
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
