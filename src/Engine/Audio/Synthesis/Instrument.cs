namespace Engine.Audio.Synthesis;

/// <summary>How a melody track sounds: wave, envelope, loudness, and a share of the note held (the rest is silence).</summary>
public readonly record struct Instrument(Waveform Wave, Envelope Envelope, float Volume = 0.3f, float Gate = 0.9f, float LowPassHz = 0f)
{
    public static Instrument Lead => new(Waveform.Square, Envelope.Pluck, 0.22f, 0.85f, 3500f);
    public static Instrument Bass => new(Waveform.Triangle, new Envelope(0.005f, 0.2f, 0.6f, 0.05f), 0.35f, 0.9f);
    public static Instrument Pad => new(Waveform.Sine, new Envelope(0.08f, 0.2f, 0.7f, 0.15f), 0.16f, 1f);
    public static Instrument Bell => new(Waveform.Sine, Envelope.Bell, 0.25f, 1f);
    /// <summary>A short noise tick for the beat; any note (or "x") plays it.</summary>
    public static Instrument Hat => new(Waveform.Noise, new Envelope(0.001f, 0.04f, 0f, 0.01f), 0.12f, 0.5f);
    /// <summary>A bass drum: write its steps as "x".</summary>
    public static Instrument Kick => new(Waveform.Sine, new Envelope(0.002f, 0.18f, 0f, 0.02f), 0.5f, 1f);
}
