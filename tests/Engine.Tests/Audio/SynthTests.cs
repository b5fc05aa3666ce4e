/*
 * Checks generated sound from single tones up to whole tunes, mostly by counting and comparing
 * samples. Tones, noise and sweeps give sample buffers, a Melody mixes its tracks into one buffer
 * or a clip, and the sound bank makes finished clips. A clip may also be deferred: it announces
 * its length at once and renders when its samples are first read.
 */
using Engine.Samples;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Length is seconds times rate in whole samples: 0.0101 s at 44100 is 445.41, so 445. Zero
    /// seconds must give an empty buffer, not an error.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(1f, 22050, 22050)]
    [InlineData(0.0101f, 44100, 445)]
    [InlineData(0f, 44100, 0)]
    public void Tones_noise_and_sweeps_have_the_requested_length(float seconds, int rate, int samples)
    {
        Assert.Equal(samples, Synth.Tone(440, seconds, Waveform.Square, Envelope.Pluck, 0.5f, rate).Length);
        Assert.Equal(samples, Synth.Noise(seconds, Envelope.Percussive, 0.5f, 800, 1, rate).Length);
        Assert.Equal(samples, Synth.Sweep(200, 800, seconds, Waveform.Saw, null, 0.5f, rate).ToClip("s").SampleCount);
    }

    [Fact]
    public void A_melody_is_exactly_its_beats_long()
    {
        // At 120 beats a minute a beat lasts 0.5 s. The first track has four half-beat notes, 2
        // beats; the second has three half-beat rests and a chord of two steps, 2.5 beats, so the
        // tune lasts 1.25 s.
        var m = new Melody(120)
            .Track("C5 E5 G5 C6", Instrument.Lead, 0.5f)
            .Track("- - - C4+G4:2", Instrument.Pad, 0.5f); // 2.5 beats: the longest track decides
        Assert.Equal(2.5f, m.Beats);
        Assert.Equal(Synth.SampleCount(1.25f, 44100), m.Render(loop: true).Length);
        Assert.Equal(Synth.SampleCount(1.25f, 44100), m.Render(loop: false).Length);
        Assert.Equal(1.25f, m.ToClip("bgm").Length, 3);
    }

    // A tune's clip is rendered when first read: the same samples as reading it at once, however
    // late, on whichever threads ask together, and exactly as many as its length announced.
    [Fact]
    public async Task A_tune_clip_renders_once_when_first_read_as_it_would_have_at_once()
    {
        static Melody Tune() => new Melody(132)
            .Track("C5 E5 G5 C6 | G5:2 E5 -", Instrument.Lead, 0.5f)
            .Track("x - x x", Instrument.Hat, 0.5f)
            .Track("C3 G2", Instrument.Bass);
        // Read straight away, this clip is the reference that the late reading is compared with.
        var atOnce = Tune().ToClip("first");
        var expected = atOnce.Samples.ToArray();
        Assert.Equal(Synth.SampleCount(Tune().Duration, 44100), expected.Length);

        var later = Tune().ToClip("later");
        Assert.False(later.IsRendered);
        // The length is asked for before any sample is read, so it has to come from the tune's
        // beats and match what rendering later gives.
        Assert.Equal(expected.Length, later.SampleCount);
        Assert.Equal(atOnce.Length, later.Length);
        _ = Tune().ToClip("between").Samples.Length; // other tunes rendered meanwhile change nothing
        // Four tasks ask for the samples together, and none may see a half-filled or different
        // result.
        var reads = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => later.Samples.ToArray())));
        Assert.True(later.IsRendered);
        Assert.All(reads, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void A_deferred_clip_that_renders_another_length_than_it_announced_is_an_error()
    {
        // Making the clip succeeds even though its maker returns 9 samples for 10; the mismatch
        // shows only when the samples are read.
        var clip = AudioClip.Deferred("short", 10, 44100, () => new short[9]);
        Assert.Equal(10, clip.SampleCount);
        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
    }

    [Fact]
    public void A_looped_melody_carries_the_last_note_s_ring_over_to_the_start()
    {
        // At 60 beats a minute the rest fills the first second and the note the next, so anything
        // heard at the start of the loop can only be the carried-over ring.
        var m = new Melody(60).Track("- C5", Instrument.Bell); // the bell rings 0.4 s past the 2 s end
        var looped = m.Render(loop: true);
        var open = m.Render(loop: false);
        float Peak(SampleBuffer b, int from, int count) => b.Data.Skip(from).Take(count).Max(Math.Abs);
        Assert.Equal(0f, Peak(open, 0, 4410));
        Assert.True(Peak(looped, 0, 4410) > 0.01f, "the ring continues at the start of the loop");
        // Sample 44100 is the note's start at 1 s, well after the 0.4 s ring has died away, so
        // both renders must agree there.
        Assert.Equal(Peak(open, 44100, 4410), Peak(looped, 44100, 4410), 5); // the rest is the same
    }

    [Fact]
    public void Clips_clip_loud_samples_instead_of_wrapping_them()
    {
        // Values are limited to -1 to 1 and scaled by 32767, so -3 gives -32767 and not -32768.
        // 0.5 gives 16383.5, rounded to 16384, and NaN becomes silence.
        var clip = AudioClip.FromFloats("x", new[] { 2f, -3f, float.NaN, 0.5f, 1f }, 44100);
        Assert.Equal(new short[] { 32767, -32767, 0, 16384, 32767 }, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C5", 523.2511f)]
    [InlineData("A#4", 466.1638f)]
    [InlineData("Bb4", 466.1638f)]
    [InlineData("C0", 16.35160f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz) => Assert.Equal(hz, Note.Frequency(name), 2);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("A10")]
    public void Bad_note_names_are_refused(string name)
    {
        // The same bad name gives two exception types: ArgumentException from the note itself,
        // FormatException from a tune's text. Assert.Throws accepts only the exact type.
        Assert.Throws<ArgumentException>(() => Note.Frequency(name));
        Assert.Throws<FormatException>(() => new Melody(100).Track($"C4 {name}", Instrument.Lead));
    }

    /// <summary>
    /// Pairs the name a clip must carry with a function that makes it, so the sound is made inside
    /// its own test.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Timbres => new()
    {
        { "click", () => SoundBank.Click() },
        { "pop", () => SoundBank.Pop() },
        { "whoosh", () => SoundBank.Whoosh() },
        { "thud", () => SoundBank.Thud() },
        { "chime", () => SoundBank.Chime() },
        { "fanfare", () => SoundBank.Fanfare() },
        { "coin", () => SoundBank.Coin() },
    };

    [Theory]
    [MemberData(nameof(Timbres))]
    public void Sound_bank_timbres_are_audible_short_and_unclipped(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 3f);
        int peak = 0;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        // The loudest sample must lie between 10922 and 31128, about a third and 95% of full
        // scale.
        Assert.InRange(peak, 32767 / 3, 32767 * 95 / 100);
        // Sounds must end quietly: a hard stop at full level clicks.
        var tail = clip.Samples[^Math.Min(50, clip.SampleCount)..];
        int tailPeak = 0;
        foreach (var s in tail) tailPeak = Math.Max(tailPeak, Math.Abs((int)s));
        Assert.True(tailPeak < peak / 4, $"{name} ends at {tailPeak} of {peak}");
    }
}
