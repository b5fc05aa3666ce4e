using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Samples;

/// <summary>
/// Ready-made timbres built from the synthesiser, for demos and for hearing it: a UI click, a pop, a whoosh, a thud, a
/// chime and a fanfare (plus a coin blip). Each call makes a fresh clip with the given name.
/// </summary>
public static class SoundBank
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>A short dry tick for buttons.</summary>
    public static AudioClip Click(string name = "click", float pitch = 1f)
    {
        var b = Synth.Tone(1800 * pitch, 0.03f, Waveform.Sine, new Envelope(0.001f, 0.025f, 0f, 0.004f), 0.6f)
            .Mix(Synth.Noise(0.012f, Envelope.Percussive, 0.35f, 0, seed: 3).HighPass(2500));
        return b.Normalize(0.8f).ToClip(name);
    }

    /// <summary>A bubbly upward blip (something appears).</summary>
    public static AudioClip Pop(string name = "pop", float pitch = 1f)
    {
        var b = Synth.Sweep(260 * pitch, 880 * pitch, 0.09f, Waveform.Sine, new Envelope(0.002f, 0.07f, 0.1f, 0.02f), 0.8f);
        return b.Normalize(0.8f).ToClip(name);
    }

    /// <summary>Air rushing past (a throw, a swing).</summary>
    public static AudioClip Whoosh(string name = "whoosh", float seconds = 0.35f)
    {
        var b = Synth.Noise(seconds, new Envelope(seconds * 0.45f, 0f, 1f, seconds * 0.5f), 0.9f, lowPassHz: 900, seed: 5)
            .Mix(Synth.Noise(seconds, new Envelope(seconds * 0.5f, 0f, 0.6f, seconds * 0.4f), 0.3f, lowPassHz: 2400, seed: 6));
        return b.Normalize(0.75f).ToClip(name);
    }

    /// <summary>A heavy, low impact (landing, a blow on a wall).</summary>
    public static AudioClip Thud(string name = "thud", float pitch = 1f)
    {
        var b = Synth.Sweep(130 * pitch, 45 * pitch, 0.22f, Waveform.Sine, new Envelope(0.002f, 0.2f, 0f, 0.02f), 0.9f)
            .Mix(Synth.Noise(0.08f, Envelope.Percussive, 0.5f, lowPassHz: 500, seed: 7));
        return b.Normalize(0.9f).ToClip(name);
    }

    /// <summary>A bright bell with a fifth and an octave above (rewards, unlocks).</summary>
    public static AudioClip Chime(string name = "chime", float hz = 1046.5f)
    {
        var b = Synth.Tone(hz, 0.9f, Waveform.Sine, Envelope.Bell, 0.5f)
            .Mix(Synth.Tone(hz * 1.5f, 0.7f, Waveform.Sine, Envelope.Bell, 0.22f), 0.0f)
            .Mix(Synth.Tone(hz * 2f, 0.5f, Waveform.Sine, Envelope.Bell, 0.15f), 0.0f);
        return b.Normalize(0.8f).ToClip(name);
    }

    /// <summary>A rising arpeggio ending on a held major chord (a win).</summary>
    public static AudioClip Fanfare(string name = "fanfare")
    {
        var m = new Melody(150)
            .Track("C5:0.5 E5:0.5 G5:0.5 C6:0.5 - G5:0.5 C6:3", Instrument.Lead)
            .Track("- - C4+E4+G4:4", Instrument.Pad)
            .Track("C3:2 G3:2 C3:2", Instrument.Bass);
        var b = m.Render(loop: false).FadeOut(0.25f);
        return b.Normalize(0.85f).ToClip(name);
    }

    /// <summary>Two quick high notes (gold gained).</summary>
    public static AudioClip Coin(string name = "coin")
    {
        var b = Synth.Tone(Note.Frequency("B5"), 0.07f, Waveform.Square, Envelope.Flat, 0.35f)
            .Then(Synth.Tone(Note.Frequency("E6"), 0.25f, Waveform.Square, new Envelope(0.002f, 0.2f, 0.1f, 0.05f), 0.35f))
            .LowPass(5000);
        return b.Normalize(0.7f).ToClip(name);
    }
}
