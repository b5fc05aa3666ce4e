namespace Engine.Timing;

/// <summary>Frame and physics time of the running engine.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame; inside a physics step, the physics step.</summary>
    public static float DeltaTime => Runtime.Current.DeltaTime;
    public static float UnscaledDeltaTime => Runtime.Current.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)Runtime.Current.TimeD;
    public static float UnscaledElapsed => (float)Runtime.Current.UnscaledTimeD;
    public static float FixedDeltaTime
    {
        get => Runtime.Current.FixedDeltaTime;
        set => Runtime.Current.FixedDeltaTime = value;
    }
    public static float TimeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = Math.Max(0, value);
    }
    public static long FrameCount => Runtime.Current.FrameCount;
    /// <summary>Frames per second the host aims at; −1 or 0 means as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }
    /// <summary>True while physics steps run (FixedUpdate and contact callbacks).</summary>
    public static bool InFixedStep => Runtime.Current.InFixedStep;
}
