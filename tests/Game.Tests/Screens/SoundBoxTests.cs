/*
 * Drives the shared sound box through real clips registered in the store, and reads the effects
 * off the two audio sources on its owner. The second test adds another box and checks that the
 * first stays the instance.
 */
using Engine.Audio;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class SoundBoxTests
{
    [Fact]
    public void The_sound_box_plays_music_and_one_shots_mutes_both_and_drives_the_master_volume()
    {
        using var g = new GameTestRuntime();
        AssetStore.Register("Sound/tune", AudioClip.FromFloats("tune", new float[22050], 22050));
        AssetStore.Register("Sound/ding", AudioClip.FromFloats("ding", new float[11025], 22050));
        var box = Sound.Instance;
        // Index order matters below: the first source carries the music and the second the
        // one-shots.
        var players = box.Owner.GetComponents<AudioSource>();
        Assert.Equal(2, players.Length);

        box.SetBGM("Sound/tune");
        Assert.True(players[0].Loop);
        Assert.Equal("tune", players[0].Clip!.Name);
        Assert.True(players[0].IsPlaying);
        box.PlaySound("Sound/ding", 0.5f);
        Assert.True(players[1].IsPlaying);
        box.PlaySound("Sound/missing", 1f); // nothing to play, nothing fails

        box.mute = true;
        Assert.True(box.mute);
        Assert.All(players, p => Assert.True(p.Mute));

        // The listener volume is static and outlives this test, so it is saved here and put back
        // in finally even when an assertion fails.
        float before = AudioListener.Volume;
        try
        {
            box.volume = 0.25f;
            Assert.Equal(0.25f, AudioListener.Volume);
            Assert.Equal(0.25f, box.volume);
        }
        finally
        {
            AudioListener.Volume = before;
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_second_sound_box_is_rejected_without_adding_players()
    {
        using var g = new GameTestRuntime();
        var first = Sound.Instance;
        var other = new SceneObject("Other");
        other.AddComponent<Sound>();
        Assert.Same(first, Sound.Instance);
        // The rejected box must leave no audio sources behind on its owner.
        Assert.Empty(other.GetComponents<AudioSource>());
    }
}
