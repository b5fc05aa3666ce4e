namespace Engine.Audio;

/// <summary>
/// A sound: 16-bit mono PCM samples at a sample rate, with a name (the game finds clips by name).
/// A clip may be made with its length alone and its samples rendered when first read (see
/// <see cref="Deferred"/>): voices are timed by the length, so a run without a sound device never renders them.
/// </summary>
public sealed class AudioClip
{
    private short[]? _samples;
    private readonly int _count;
    private readonly Func<short[]>? _render;
    private readonly object? _gate;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rates run from 1000 to 192000 Hz");
        Name = name ?? "";
        _samples = samples;
        _count = samples.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rates run from 1000 to 192000 Hz");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        _count = sampleCount;
        _render = render;
        _gate = new object();
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when they
    /// are first read (once, whichever thread asks first); it must make exactly that many.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, int sampleRate, Func<short[]> render) =>
        new(name, sampleCount, sampleRate, render);

    /// <summary>From samples between −1 and 1 (values beyond are clipped, never wrapped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate) =>
        new(name, ToPcm(samples), sampleRate);

    /// <summary>Samples between −1 and 1 as 16-bit PCM (values beyond are clipped, never wrapped; NaN is silence).</summary>
    public static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);
        }
        return pcm;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _count;

    /// <summary>True once the samples exist (always, for a clip made from them).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;
    internal double LengthSeconds => (double)_count / SampleRate;

    public ReadOnlySpan<short> Samples => Data;
    internal short[] Data => Volatile.Read(ref _samples) ?? Render();

    private short[] Render()
    {
        lock (_gate!)
        {
            if (_samples != null) return _samples;
            var made = _render!();
            if (made.Length != _count)
                throw new InvalidOperationException($"clip {Name}: {made.Length} samples rendered where {_count} were announced");
            Volatile.Write(ref _samples, made);
            return made;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
