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

    public static void RequestStop(int exitCode = 0)
    {
        ExitCode = exitCode;
        StopRequested = true;
    }

    /// <summary>Runs until stopped, the window closes, or the time/frame bound is reached.</summary>
    public static int Run(Runtime runtime, HostOptions options)
    {
        StopRequested = false;
        return options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
    }

    private static bool Bounded(Runtime rt, HostOptions o, long frames) =>
        (o.Frames is { } f && frames >= f) || (o.Seconds is { } s && rt.UnscaledTimeD >= s - 1e-9);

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

    private static int RunWindow(Runtime rt, HostOptions o)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        if (!Raylib.IsWindowReady())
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

    public static void SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot written: {full}");
        else Log.Error($"screenshot could not be written: {full}");
    }
}
