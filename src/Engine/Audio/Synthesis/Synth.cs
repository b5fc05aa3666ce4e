namespace Engine.Audio.Synthesis;

/// <summary>Sounds made in code: tones, sweeps, noise bursts and chords, each shaped by an envelope.</summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    [ThreadStatic] private static bool t_measuring;

    /// <summary>
    /// True on this thread while <see cref="Measure"/> runs a recipe: buffers are made at their lengths
    /// but no sample is computed. A recipe's own loops over the samples may skip their work too.
    /// </summary>
    public static bool Measuring => t_measuring;

    /// <summary>
    /// What <paramref name="recipe"/> makes, with every buffer at its length and silent: buffer lengths
    /// follow from durations alone, never from the samples, so this is the length and rate a full
    /// render gives, at a small part of its cost.
    /// </summary>
    public static SampleBuffer Measure(Func<SampleBuffer> recipe)
    {
        bool outer = t_measuring;
        t_measuring = true;
        try { return recipe(); }
        finally { t_measuring = outer; }
    }

    /// <summary>
    /// A clip of what <paramref name="recipe"/> makes, its length known at once (see <see cref="Measure"/>)
    /// and its samples synthesised when first read: a run that only times its voices never renders it.
    /// The recipe must make the same sound each time it runs.
    /// </summary>
    public static AudioClip DeferredClip(string name, Func<SampleBuffer> recipe)
    {
        var measured = Measure(recipe);
        return AudioClip.Deferred(name, measured.Length, measured.SampleRate, () => AudioClip.ToPcm(recipe().Data));
    }

    public static int SampleCount(float seconds, int sampleRate) =>
        float.IsNaN(seconds) || seconds <= 0 ? 0 : (int)Math.Round((double)seconds * sampleRate);

    public static SampleBuffer Silence(float seconds, int sampleRate = DefaultSampleRate) => SampleBuffer.OfDuration(seconds, sampleRate);

    public static SampleBuffer Tone(float hz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, int sampleRate = DefaultSampleRate) =>
        Sweep(hz, hz, seconds, wave, envelope, volume, sampleRate);

    /// <summary>A tone gliding from one pitch to another (evenly in musical steps).</summary>
    public static SampleBuffer Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        var b = SampleBuffer.OfDuration(seconds, sampleRate);
        if (t_measuring) return b;
        var env = envelope ?? Envelope.Flat;
        var rng = new Random(seed);
        float dur = b.Duration;
        fromHz = Math.Max(fromHz, 1f);
        toHz = Math.Max(toHz, 1f);
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / sampleRate;
            double hz = ratio == 1.0 ? fromHz : fromHz * Math.Pow(ratio, dur > 0 ? t / dur : 0);
            b.Data[i] = Oscillator(wave, phase, rng) * env.At(t, dur) * volume;
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return b;
    }

    /// <summary>White noise, optionally low-passed (lower cut-offs sound duller and deeper).</summary>
    public static SampleBuffer Noise(float seconds, Envelope? envelope = null, float volume = 0.5f, float lowPassHz = 0f,
        int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var b = Sweep(1, 1, seconds, Waveform.Noise, Envelope.Flat, 1f, sampleRate, seed);
        if (t_measuring) return b;
        if (lowPassHz > 0) b.LowPass(lowPassHz).Normalize(1f);
        var env = envelope ?? Envelope.Flat;
        float dur = b.Duration;
        for (int i = 0; i < b.Length; i++) b.Data[i] *= env.At((float)i / sampleRate, dur) * volume;
        return b;
    }

    /// <summary>Several tones at once, the volume shared between them.</summary>
    public static SampleBuffer Chord(IReadOnlyList<float> hz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, int sampleRate = DefaultSampleRate)
    {
        var b = SampleBuffer.OfDuration(seconds, sampleRate);
        if (t_measuring) return b;
        foreach (var f in hz) b.Mix(Tone(f, seconds, wave, envelope, volume / Math.Max(1, hz.Count), sampleRate));
        return b;
    }

    /// <summary>One sample of a wave at a phase in cycles (0..1).</summary>
    internal static float Oscillator(Waveform wave, double phase, Random rng) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * Math.Tau),
        Waveform.Square => (float)(Math.Tanh(Math.Sin(phase * Math.Tau) * 6) / Math.Tanh(6)),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)(rng.NextDouble() * 2 - 1),
    };
}
