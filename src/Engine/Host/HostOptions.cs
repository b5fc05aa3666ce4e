namespace Engine.Host;

/// <summary>How the frame loop runs: in a window or headless, for how long, at what step.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public int? Seed { get; set; }
    /// <summary>Seconds per frame when frames are stepped at a fixed time (headless runs as fast as it can).</summary>
    public float? FixedDt { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public string? DataDir { get; set; }
    public string? ScreenshotFile { get; set; }
    public double ScreenshotAt { get; set; } = 1.0;
    /// <summary>More than one moment: each shot's file gets "-SECONDS" before its extension.</summary>
    public List<double> ScreenshotTimes { get; } = new();
    public int Width { get; set; } = 450;
    public int Height { get; set; } = 1000;
    public string Title { get; set; } = "Game";

    /// <summary>
    /// The window is sized from the monitor (or where the player left it last time) instead of
    /// <see cref="Width"/> × <see cref="Height"/>, and its size, position and fullscreen state are
    /// remembered at the end. Off when a size was asked for, and for tools and benchmarks.
    /// </summary>
    public bool FitToMonitor { get; set; }

    /// <summary>
    /// In the window, the next frame's simulation runs on a worker while the last frame is shown
    /// (see <see cref="FrameLoop.RunFrames"/>). Off: each frame is simulated, drawn and shown in
    /// turn on the window's thread.
    /// </summary>
    public bool Overlap { get; set; } = true;

    /// <summary>Multisampled edges: on, off, or (null) on unless the GL renderer is a software rasterizer.</summary>
    public bool? Msaa { get; set; }
}
