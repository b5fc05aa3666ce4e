using Engine.Audio;

namespace DiceSiege.Tests.Screens;

/// <summary>
/// A run without a sound device makes a sound's samples only when something reads them: each clip
/// knows its length at once, and its samples, when read, are those of the clip made on load.
/// </summary>
[Collection("game")]
public sealed class DeferredSoundTests
{
    // Every sound the content registers: the recipes' table and the dice's own clips.
    private static readonly Dictionary<string, Func<AudioClip>> Makers =
        SoundRecipes.All.ToDictionary(kv => "recipe " + kv.Key, kv => (Func<AudioClip>)(() => kv.Value(kv.Key)))
            .Concat(new Dictionary<string, Func<AudioClip>>
            {
                ["dice " + EffectsSounds.Landing] = EffectsSounds.LandingClip,
                ["dice " + EffectsSounds.Spawn] = EffectsSounds.SpawnClip,
                ["dice " + EffectsSounds.Freeze] = EffectsSounds.FreezeClip,
                ["dice " + EffectsSounds.Bullets] = EffectsSounds.BulletsClip,
            })
            .ToDictionary(kv => kv.Key, kv => kv.Value);

    public static TheoryData<string> Sounds => new(Makers.Keys);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_made_on_first_read_is_the_sound_made_on_load(string sound)
    {
        AudioClip made;
        SoundRecipes.SynthesiseOnLoad = true;
        try { made = Makers[sound](); }
        finally { SoundRecipes.SynthesiseOnLoad = false; }
        var later = Makers[sound]();

        Assert.False(later.IsRendered);
        Assert.Equal(made.SampleCount, later.SampleCount);
        Assert.Equal(made.SampleRate, later.SampleRate);
        Assert.Equal(made.Length, later.Length);
        Assert.True(made.Samples.SequenceEqual(later.Samples), $"{sound}: the samples differ");
    }
}
