using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>
/// A small sequencer: tracks of notes at a tempo, rendered into one clip whose length is exactly
/// the longest track. Patterns are notes separated by spaces: "C5", a chord "C4+E4+G4", a rest
/// "-", a drum hit "x" (a noise tick on a noise instrument, a thump on others); ":2" after a step makes it last two steps; "|" may separate bars. Rendered
/// as a loop, sounds that ring past the end continue at the start, so the loop has no seam.
/// </summary>
public sealed class Melody
{
    private readonly List<(List<(string[] notes, float beats)> steps, Instrument instrument)> _tracks = new();

    public Melody(float bpm, int sampleRate = Synth.DefaultSampleRate)
    {
        if (!(bpm > 0)) throw new ArgumentOutOfRangeException(nameof(bpm), "the tempo must be positive");
        Bpm = bpm;
        SampleRate = sampleRate;
    }

    public float Bpm { get; }
    public int SampleRate { get; }
    public float BeatSeconds => 60f / Bpm;

    /// <summary>The longest track's length in beats.</summary>
    public float Beats
    {
        get
        {
            float max = 0;
            foreach (var (steps, _) in _tracks) max = Math.Max(max, steps.Sum(s => s.beats));
            return max;
        }
    }

    public float Duration => Beats * BeatSeconds;

    /// <summary>Adds a track; each step lasts <paramref name="beatsPerStep"/> beats unless it says ":n".</summary>
    public Melody Track(string pattern, Instrument instrument, float beatsPerStep = 1f)
    {
        var steps = new List<(string[], float)>();
        foreach (var raw in pattern.Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw;
            float count = 1;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                if (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out count) || !(count > 0))
                    throw new FormatException($"bad step length in '{raw}'");
                token = token[..colon];
            }
            var notes = token == "-" ? Array.Empty<string>() : token.Split('+');
            foreach (var n in notes)
                if (n != "x" && !Note.TryFrequency(n, out _)) throw new FormatException($"not a note: '{n}' in '{raw}'");
            steps.Add((notes, count * beatsPerStep));
        }
        _tracks.Add((steps, instrument));
        return this;
    }

    public SampleBuffer Render(bool loop = true)
    {
        var output = SampleBuffer.OfDuration(Duration, SampleRate);
        int seed = 1;
        foreach (var (steps, ins) in _tracks)
        {
            float t = 0;
            foreach (var (notes, beats) in steps)
            {
                float seconds = beats * BeatSeconds;
                // The note is held for its gate, then its release rings on past it (and past the end of a loop, to the start).
                float held = Math.Max(0.01f, seconds * Math.Clamp(ins.Gate, 0.05f, 1f)) + Math.Max(0f, ins.Envelope.Release);
                foreach (var n in notes)
                {
                    var voice = ins.Wave == Waveform.Noise
                        ? Synth.Noise(held, ins.Envelope, ins.Volume, 0, seed++, SampleRate)
                        : n == "x"
                            ? Synth.Sweep(150f, 45f, held, ins.Wave, ins.Envelope, ins.Volume, SampleRate) // a drum thump
                            : Synth.Tone(Note.Frequency(n), held, ins.Wave, ins.Envelope, ins.Volume, SampleRate);
                    if (ins.LowPassHz > 0) voice.LowPass(ins.LowPassHz);
                    output.Mix(voice, t, 1f, wrap: loop);
                }
                t += seconds;
            }
        }
        return output;
    }

    /// <summary>
    /// The tune as a clip. Its length is known at once and its samples are rendered when first
    /// read (a tune takes a tenth of a second to render; a run without sound never reads it), so
    /// add no track after this.
    /// </summary>
    public AudioClip ToClip(string name, bool loop = true) =>
        AudioClip.Deferred(name, Synth.SampleCount(Duration, SampleRate), SampleRate, () =>
        {
            var b = Render(loop);
            // Keep headroom without flattening a quiet tune.
            float peak = 0;
            foreach (var v in b.Data) peak = Math.Max(peak, Math.Abs(v));
            if (peak > 0.95f) b.Gain(0.95f / peak);
            return AudioClip.ToPcm(b.Data);
        });
}
