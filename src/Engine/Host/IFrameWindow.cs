namespace Engine.Host;

/// <summary>What the window loop (<see cref="FrameLoop.RunFrames"/>) uses of the window; every
/// call is made on the window's thread.</summary>
internal interface IFrameWindow
{
    bool ShouldClose { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>Seconds the last frame shown took, pacing included.</summary>
    float FrameTime { get; }
    /// <summary>Frames a second to pace to (0 or less: as fast as it can).</summary>
    void ApplyTargetFps(int fps);
    /// <summary>The window's own keys (fullscreen) and its remembered place.</summary>
    void Step();
    void BeginDrawing();
    void Screenshot(string file);
    /// <summary>Waits for the frame's slot, shows the frame (buffer swap) and polls the input.</summary>
    void EndDrawing();
}
