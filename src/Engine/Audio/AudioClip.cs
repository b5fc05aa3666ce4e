namespace Engine.Audio;

/// <summary>A sound: 16-bit mono PCM samples at a sample rate, with a name (the game finds clips by name).</summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rates run from 1000 to 192000 Hz");
        Name = name ?? "";
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>From samples between −1 and 1 (values beyond are clipped, never wrapped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);
        }
        return new AudioClip(name, pcm, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;
    internal double LengthSeconds => (double)_samples.Length / SampleRate;

    public ReadOnlySpan<short> Samples => _samples;
    internal short[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
