using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Resources;

namespace DiceSiege;

/// <summary>
/// The dice's sound clips under "Sound/": "shaizi" (a die landing), "chubing" (soldiers spring
/// up), "bingdong" (ice shots) and "zidan" (kingo bullets). Made on first load as the other sounds are
/// (see <see cref="SoundRecipes.SynthesiseOnLoad"/>).
/// </summary>
public static class EffectsSounds
{
    public const string Landing = "shaizi";
    public const string Spawn = "chubing";
    public const string Freeze = "bingdong";
    public const string Bullets = "zidan";

    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(AppConst.SoundPath + Landing, () => LandingClip());
        AssetStore.RegisterFactory(AppConst.SoundPath + Spawn, () => SpawnClip());
        AssetStore.RegisterFactory(AppConst.SoundPath + Freeze, () => FreezeClip());
        AssetStore.RegisterFactory(AppConst.SoundPath + Bullets, () => BulletsClip());
    }

    /// <summary>A wooden knock with a short rattle after it.</summary>
    public static AudioClip LandingClip() => SoundRecipes.Made(Landing, LandingSound);
    public static AudioClip SpawnClip() => SoundRecipes.Made(Spawn, SpawnSound);
    public static AudioClip FreezeClip() => SoundRecipes.Made(Freeze, FreezeSound);
    public static AudioClip BulletsClip() => SoundRecipes.Made(Bullets, BulletsSound);

    private static SampleBuffer LandingSound()
    {
        var knock = Synth.Sweep(420, 180, 0.07f, Waveform.Triangle, Envelope.Percussive, 0.8f)
            .Mix(Synth.Noise(0.05f, Envelope.Percussive, 0.5f, lowPassHz: 3000, seed: 11));
        var rattle = Synth.Noise(0.04f, Envelope.Percussive, 0.3f, lowPassHz: 2500, seed: 12);
        return Synth.Silence(0.22f).Mix(knock).Mix(rattle, 0.09f).Mix(rattle, 0.15f, 0.5f).Normalize(0.85f);
    }

    /// <summary>Two rising blips, as troops pop up.</summary>
    private static SampleBuffer SpawnSound()
    {
        var first = Synth.Sweep(260, 700, 0.08f, Waveform.Sine, Envelope.Percussive, 0.7f);
        var up = Synth.Sweep(330, 990, 0.12f, Waveform.Square, new Envelope(0.003f, 0.09f, 0.1f, 0.03f), 0.35f).LowPass(4000);
        return Synth.Silence(0.2f).Mix(first).Mix(up, 0.07f)
            .Normalize(0.8f);
    }

    /// <summary>A glassy crackle settling into a cold high ring.</summary>
    private static SampleBuffer FreezeSound()
    {
        var crackle = Synth.Noise(0.18f, new Envelope(0.002f, 0.16f, 0f, 0.02f), 0.5f, seed: 21).HighPass(3500);
        var ring = Synth.Tone(2637f, 0.5f, Waveform.Sine, Envelope.Bell, 0.35f)
            .Mix(Synth.Tone(3951f, 0.4f, Waveform.Sine, Envelope.Bell, 0.18f));
        return Synth.Silence(0.56f).Mix(crackle).Mix(ring, 0.05f).Normalize(0.75f);
    }

    /// <summary>A quick volley of metallic pings.</summary>
    private static SampleBuffer BulletsSound()
    {
        var ping = Synth.Sweep(1800, 900, 0.06f, Waveform.Square, Envelope.Percussive, 0.4f).LowPass(6000);
        return Synth.Silence(0.25f).Mix(ping).Mix(ping, 0.07f, 0.8f).Mix(ping, 0.14f, 0.6f)
            .Normalize(0.7f);
    }
}
