using Engine.Audio;
using Engine.Audio.Synthesis;

namespace DiceSiege;

/// <summary>The game's sounds, each synthesised from a few tones and noise bursts.</summary>
public static class SoundRecipes
{
    /// <summary>Every clip name the game plays, with the recipe that makes it.</summary>
    public static readonly IReadOnlyDictionary<string, Func<string, AudioClip>> All = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal)
    {
        [AppConst.bgmMusic] = name => MarchTune.Build().ToClip(name, loop: true),
        [AppConst.winSound] = name => Made(name, Win),
        ["button"] = name => Made(name, Button),
        ["chubing"] = name => Made(name, Chubing),
        ["bingdong"] = name => Made(name, Bingdong),
        ["zidan"] = name => Made(name, Zidan),
        ["shaizi"] = name => Made(name, Shaizi),
        ["xiao"] = name => Made(name, Xiao),
        ["reng"] = name => Made(name, Reng),
        [AppConst.screechSound] = name => Made(name, Screech),
        [AppConst.springSound] = name => Made(name, Spring),
        [AppConst.wolfSound] = name => Made(name, Wolf),
        [AppConst.beeSound] = name => Made(name, Bee),
        [AppConst.ballonSound] = name => Made(name, Ballon),
        [AppConst.gasSound] = name => Made(name, Gas),
        [AppConst.boomSound] = name => Made(name, Boom),
        [AppConst.axeSound] = name => Made(name, Axe),
        [AppConst.shotSound] = name => Made(name, Shot),
        [AppConst.boomerangSound] = name => Made(name, Boomerang),
        [AppConst.windSound] = name => Made(name, Wind),
    };

    /// <summary>
    /// Synthesise each clip when it is loaded (a run with a sound device: the battle warms its clips
    /// ahead so none is made mid-fight). Otherwise a clip knows its length at once and its samples are
    /// made only if something reads them, which nothing does in a run without a device. Set by the host.
    /// </summary>
    public static bool SynthesiseOnLoad { get; set; }

    /// <summary>The clip of <paramref name="recipe"/>, made as <see cref="SynthesiseOnLoad"/> says.</summary>
    internal static AudioClip Made(string name, Func<SampleBuffer> recipe) =>
        SynthesiseOnLoad ? recipe().ToClip(name) : Synth.DeferredClip(name, recipe);

    private static readonly Envelope Hit = new(0.001f, 0.1f, 0f, 0.02f);

    private static Envelope Decay(float seconds) => new(0.002f, seconds, 0f, 0.02f);

    /// <summary>A rising run ending on a held major chord.</summary>
    public static SampleBuffer Win()
    {
        var b = Synth.Silence(1.6f);
        float[] run = { 523.25f, 659.26f, 783.99f, 1046.5f };
        for (int i = 0; i < run.Length; i++)
            b.Mix(Synth.Tone(run[i], 0.14f, Waveform.Square, Envelope.Pluck, 0.3f), i * 0.12f);
        b.Mix(Synth.Chord(run, 1.05f, Waveform.Triangle, new Envelope(0.02f, 0.3f, 0.6f, 0.5f), 0.7f), 0.5f);
        b.Mix(Synth.Noise(0.3f, Decay(0.25f), 0.15f, seed: 11).HighPass(6000), 0.5f);
        return b.Normalize(0.85f);
    }

    /// <summary>A short soft blip.</summary>
    public static SampleBuffer Button() =>
        Synth.Sweep(900, 1400, 0.08f, Waveform.Sine, new Envelope(0.002f, 0.06f, 0.2f, 0.015f), 0.6f)
            .Mix(Synth.Noise(0.012f, Envelope.Percussive, 0.2f, seed: 3).HighPass(3000))
            .Normalize(0.7f);

    /// <summary>Soldiers springing up: a drum hit and a rising horn call.</summary>
    public static SampleBuffer Chubing()
    {
        var b = Synth.Sweep(140, 55, 0.18f, Waveform.Sine, Hit, 0.7f);
        b = b.Then(Synth.Silence(0.32f));
        b.Mix(Synth.Sweep(392, 523, 0.2f, Waveform.Saw, Envelope.Flat, 0.22f).LowPass(2500), 0.03f);
        b.Mix(Synth.Tone(523, 0.26f, Waveform.Saw, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), 0.24f).LowPass(2500), 0.22f);
        return b.Normalize(0.85f);
    }

    /// <summary>Ice forming: bright falling bells over a crackle.</summary>
    public static SampleBuffer Bingdong()
    {
        var b = Synth.Silence(0.8f);
        float[] bells = { 2093f, 2637f, 3136f, 2349f };
        for (int i = 0; i < bells.Length; i++)
            b.Mix(Synth.Sweep(bells[i], bells[i] * 0.8f, 0.5f, Waveform.Sine, Envelope.Bell, 0.2f), i * 0.07f);
        b.Mix(Tremolo(Synth.Noise(0.6f, Decay(0.5f), 0.25f, seed: 13).HighPass(3500), 30, 0.5f));
        return b.Normalize(0.8f);
    }

    /// <summary>A quick "pew" of a homing bullet.</summary>
    public static SampleBuffer Zidan() =>
        Synth.Sweep(1600, 260, 0.2f, Waveform.Square, new Envelope(0.001f, 0.15f, 0.3f, 0.04f), 0.5f).Normalize(0.75f);

    /// <summary>The die knocking on the ground: a dull thump with a woody tick.</summary>
    public static SampleBuffer Shaizi() =>
        Synth.Sweep(180, 90, 0.12f, Waveform.Sine, Hit, 0.7f)
            .Mix(Synth.Noise(0.05f, Envelope.Percussive, 0.5f, lowPassHz: 1500, seed: 19))
            .Mix(Synth.Tone(1200, 0.03f, Waveform.Triangle, Envelope.Percussive, 0.2f))
            .Normalize(0.9f);

    /// <summary>A fighter vanishing: a soft falling pop.</summary>
    public static SampleBuffer Xiao() =>
        Synth.Sweep(700, 180, 0.26f, Waveform.Triangle, new Envelope(0.003f, 0.2f, 0.2f, 0.05f), 0.5f)
            .Mix(Synth.Noise(0.05f, Envelope.Percussive, 0.2f, lowPassHz: 4000, seed: 23))
            .Normalize(0.7f);

    /// <summary>A throw: air rushing past, swelling and fading.</summary>
    public static SampleBuffer Reng() =>
        Synth.Noise(0.38f, new Envelope(0.2f, 0f, 1f, 0.16f), 0.8f, lowPassHz: 900, seed: 29)
            .Mix(Synth.Noise(0.38f, new Envelope(0.25f, 0f, 0.6f, 0.12f), 0.35f, lowPassHz: 3000, seed: 30))
            .Normalize(0.7f);

    public static SampleBuffer Screech() =>
        Synth.Sweep(2200, 1600, 0.55f, Waveform.Saw, new Envelope(0.01f, 0.2f, 0.6f, 0.2f), 0.3f)
            .Mix(Synth.Noise(0.55f, new Envelope(0.01f, 0.2f, 0.5f, 0.2f), 0.2f, seed: 31).HighPass(5000))
            .Normalize(0.7f);

    /// <summary>A "boing": a rising tone that wobbles.</summary>
    public static SampleBuffer Spring() =>
        Tremolo(Synth.Sweep(180, 520, 0.55f, Waveform.Sine, new Envelope(0.002f, 0.4f, 0.2f, 0.1f), 0.6f), 14, 0.6f).Normalize(0.8f);

    /// <summary>A howl: up, hold and fall.</summary>
    public static SampleBuffer Wolf()
    {
        var b = Synth.Sweep(300, 620, 0.45f, Waveform.Sine, new Envelope(0.12f, 0f, 1f, 0.01f), 0.4f)
            .Then(Synth.Sweep(620, 380, 0.95f, Waveform.Sine, new Envelope(0.01f, 0.3f, 0.8f, 0.5f), 0.4f));
        b.Mix(Synth.Sweep(1240, 760, 1.38f, Waveform.Triangle, Envelope.Swell, 0.05f));
        return Tremolo(b, 5, 0.15f).Normalize(0.8f);
    }

    /// <summary>A buzz.</summary>
    public static SampleBuffer Bee() =>
        Tremolo(Synth.Sweep(210, 240, 0.78f, Waveform.Saw, new Envelope(0.05f, 0f, 1f, 0.2f), 0.4f).LowPass(2500), 9, 0.35f).Normalize(0.7f);

    /// <summary>A balloon popping.</summary>
    public static SampleBuffer Ballon() =>
        Synth.Noise(0.2f, Decay(0.17f), 1f, lowPassHz: 4000, seed: 47)
            .Mix(Synth.Sweep(300, 120, 0.06f, Waveform.Sine, Envelope.Percussive, 0.4f))
            .Normalize(0.9f);

    /// <summary>A long hiss.</summary>
    public static SampleBuffer Gas() =>
        Synth.Noise(0.98f, new Envelope(0.05f, 0.3f, 0.6f, 0.5f), 0.6f, seed: 53).HighPass(3000).Normalize(0.6f);

    /// <summary>An explosion: a deep thump under rumbling noise.</summary>
    public static SampleBuffer Boom() =>
        Synth.Sweep(90, 30, 0.5f, Waveform.Sine, Decay(0.45f), 0.9f)
            .Then(Synth.Silence(0.5f))
            .Mix(Synth.Noise(0.95f, Decay(0.9f), 0.9f, lowPassHz: 700, seed: 59))
            .Normalize(0.9f);

    /// <summary>A swing and a chop.</summary>
    public static SampleBuffer Axe()
    {
        var b = Synth.Noise(0.22f, new Envelope(0.12f, 0f, 1f, 0.05f), 0.5f, lowPassHz: 2000, seed: 61).Then(Synth.Silence(0.2f));
        b.Mix(Synth.Sweep(220, 110, 0.15f, Waveform.Triangle, Hit, 0.7f), 0.22f);
        b.Mix(Synth.Noise(0.08f, Envelope.Percussive, 0.5f, lowPassHz: 3000, seed: 62), 0.22f);
        return b.Normalize(0.9f);
    }

    /// <summary>A sharp crack.</summary>
    public static SampleBuffer Shot() =>
        Synth.Noise(0.35f, Decay(0.3f), 1f, seed: 67).LowPass(5000)
            .Mix(Synth.Sweep(160, 60, 0.08f, Waveform.Sine, Envelope.Percussive, 0.5f))
            .Normalize(0.9f);

    /// <summary>A whirring that swells and fades as it spins past.</summary>
    public static SampleBuffer Boomerang() =>
        Tremolo(Synth.Noise(0.88f, Envelope.Swell, 0.7f, lowPassHz: 1800, seed: 71)
            .Mix(Synth.Sweep(330, 280, 0.88f, Waveform.Triangle, Envelope.Swell, 0.1f)), 12, 0.6f).Normalize(0.7f);

    /// <summary>A gust: slow, breathing low-passed noise.</summary>
    public static SampleBuffer Wind() =>
        Tremolo(Synth.Noise(1.58f, new Envelope(0.5f, 0f, 1f, 0.8f), 0.9f, lowPassHz: 700, seed: 73), 1.3f, 0.5f).Normalize(0.6f);

    /// <summary>Loudness wobbling <paramref name="hz"/> times a second by up to <paramref name="depth"/> (0..1).</summary>
    private static SampleBuffer Tremolo(SampleBuffer b, float hz, float depth)
    {
        if (Synth.Measuring) return b;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / b.SampleRate;
            b.Data[i] *= 1 - depth * 0.5f * (1 - MathF.Cos(MathF.Tau * hz * t));
        }
        return b;
    }
}
