namespace Engine.Audio;

/// <summary>One playing sound: a clip, where it is, and the backend's handle for it.</summary>
internal sealed class Voice(AudioClip clip, bool loop, float volume, long startFrame)
{
    public AudioClip Clip { get; } = clip;
    public bool Loop { get; set; } = loop;
    public float Volume { get; set; } = volume;
    /// <summary>A one-shot's own volume factor, kept so the source's volume can change under it.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Seconds into the clip, on the engine's real-time clock (the same for every backend).</summary>
    public double Position { get; set; }
    public bool Paused { get; set; }
    public bool Done { get; set; }
    public long StartFrame { get; } = startFrame;
    public object? Handle { get; set; }

    public bool Playing => !Done && !Paused;
}
