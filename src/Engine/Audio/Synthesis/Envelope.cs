namespace Engine.Audio.Synthesis;

/// <summary>
/// Loudness over a note: rises over Attack seconds, falls to the Sustain level (0..1) over Decay,
/// holds, and fades to silence over the last Release seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Even loudness with clickless ends.</summary>
    public static Envelope Flat => new(0.004f, 0f, 1f, 0.01f);
    /// <summary>A plucked string or a mallet: quick rise, quick fall to a low level.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.35f, 0.08f);
    /// <summary>A hit: all attack and decay, no sustain.</summary>
    public static Envelope Percussive => new(0.002f, 0.09f, 0f, 0.02f);
    /// <summary>Swells in and out (pads, whooshes).</summary>
    public static Envelope Swell => new(0.3f, 0f, 1f, 0.3f);
    /// <summary>A bell: instant strike, long ring.</summary>
    public static Envelope Bell => new(0.002f, 0.6f, 0.15f, 0.4f);

    /// <summary>The gain at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/>.</summary>
    public float At(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float a = Math.Max(Attack, 0), d = Math.Max(Decay, 0), r = Math.Max(Release, 0);
        float s = Math.Clamp(Sustain, 0, 1);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        float untilEnd = duration - t;
        if (r > 0 && untilEnd < r) level *= untilEnd / r;
        return level;
    }
}
