namespace Engine.Audio.Synthesis;

/// <summary>
/// Mono samples (−1..1) being put together: mixed at offsets, shaped, then made into a clip.
/// The operations change the buffer in place and return it, so they chain.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(int sampleCount, int sampleRate = Synth.DefaultSampleRate)
    {
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Data = new float[sampleCount];
        SampleRate = sampleRate;
    }

    public static SampleBuffer OfDuration(float seconds, int sampleRate = Synth.DefaultSampleRate) =>
        new(Synth.SampleCount(seconds, sampleRate), sampleRate);

    public float[] Data { get; }
    public int SampleRate { get; }
    public int Length => Data.Length;
    public float Duration => (float)Data.Length / SampleRate;

    /// <summary>
    /// Adds <paramref name="other"/> starting <paramref name="atSeconds"/> in. What runs past the end
    /// is dropped, or with <paramref name="wrap"/> continues from the start (seamless loops).
    /// </summary>
    public SampleBuffer Mix(SampleBuffer other, float atSeconds = 0f, float gain = 1f, bool wrap = false)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("sample rates differ", nameof(other));
        if (Data.Length == 0 || Synth.Measuring) return this;
        int start = (int)Math.Round(atSeconds * SampleRate);
        for (int i = 0; i < other.Data.Length; i++)
        {
            int j = start + i;
            if (j < 0) continue;
            if (j >= Data.Length)
            {
                if (!wrap) break;
                j %= Data.Length;
            }
            Data[j] += other.Data[i] * gain;
        }
        return this;
    }

    public SampleBuffer Gain(float gain)
    {
        if (Synth.Measuring) return this;
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public SampleBuffer Normalize(float peak = 0.9f)
    {
        if (Synth.Measuring) return this;
        float max = 0;
        foreach (var v in Data) max = Math.Max(max, Math.Abs(v));
        return max > 1e-6f ? Gain(peak / max) : this;
    }

    /// <summary>A gentle one-pole low-pass: takes the edge off noise and bright waves.</summary>
    public SampleBuffer LowPass(float cutoffHz)
    {
        if (cutoffHz <= 0 || Data.Length == 0 || Synth.Measuring) return this;
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0;
        for (int i = 0; i < Data.Length; i++) Data[i] = y += k * (Data[i] - y);
        return this;
    }

    /// <summary>A one-pole high-pass (clicks, thin noise).</summary>
    public SampleBuffer HighPass(float cutoffHz)
    {
        if (cutoffHz <= 0 || Data.Length == 0 || Synth.Measuring) return this;
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float low = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            low += k * (Data[i] - low);
            Data[i] -= low;
        }
        return this;
    }

    public SampleBuffer FadeOut(float seconds)
    {
        if (Synth.Measuring) return this;
        int n = Math.Min(Data.Length, Synth.SampleCount(seconds, SampleRate));
        for (int i = 0; i < n; i++) Data[Data.Length - 1 - i] *= (float)i / n;
        return this;
    }

    /// <summary>This buffer followed by <paramref name="next"/>, as a new buffer.</summary>
    public SampleBuffer Then(SampleBuffer next)
    {
        var b = new SampleBuffer(Data.Length + next.Data.Length, SampleRate);
        Data.CopyTo(b.Data, 0);
        b.Mix(next, (float)Data.Length / SampleRate);
        return b;
    }

    /// <summary>The finished sound as a clip (samples beyond ±1 are clipped).</summary>
    public AudioClip ToClip(string name) => AudioClip.FromFloats(name, Data, SampleRate);
}
