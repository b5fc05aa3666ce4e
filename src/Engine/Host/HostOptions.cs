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
}
