/*
 * Exercises AudioSource playback on the silent backend, where a sound is only a voice that lasts
 * as long as its clip. Clip makes a tone of a given length and Source puts a component on a new
 * object; a test then plays and lets the runtime's time pass. The results are read from IsPlaying,
 * Time and the system-wide VoiceCount, so each test starts with its own TestRuntime.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Scene;

namespace Engine.Tests.Audio;

[Collection("engine")]
public sealed class AudioSourceTests
{
    private static AudioClip Clip(float seconds, string name = "beep") => Synth.Tone(440, seconds).ToClip(name);

    private static AudioSource Source(string name = "Player") => new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void Without_a_window_sounds_are_silent_but_last_as_long_as_their_clips()
    {
        using var t = new TestRuntime();
        var src = Source();
        src.PlayOneShot(Clip(0.5f), 0.8f);
        Assert.Equal("silent", AudioSystem.Current.BackendName);
        Assert.True(src.IsPlaying);
        // The two checks, at 0.45 s and 0.55 s, sit on either side of the clip's 0.5 s end and
        // leave room for whole frames.
        t.RunFor(0.45);
        Assert.True(src.IsPlaying);
        t.RunFor(0.1);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_all()
    {
        using var t = new TestRuntime();
        var src = Source();
        var shortClip = Clip(0.2f);
        src.PlayOneShot(Clip(1f));
        t.RunFor(0.5);
        src.PlayOneShot(shortClip);
        Assert.Equal(2, AudioSystem.Current.VoiceCount);
        // At 0.8 s the short clip, started at 0.5, has been over since 0.7, while the long one
        // lasts until 1.0.
        t.RunFor(0.3);
        Assert.Equal(1, AudioSystem.Current.VoiceCount); // the short one ended, the long one rings on
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_finishes_the_rest()
    {
        using var t = new TestRuntime();
        var src = Source();
        src.Clip = Clip(0.5f);
        src.Play();
        t.RunFor(0.2);
        src.Pause();
        Assert.False(src.IsPlaying);
        float at = src.Time;
        t.RunFor(1.0);
        Assert.Equal(at, src.Time);
        src.UnPause();
        // 0.2 s were played before the pause, so this reaches 0.45 of 0.5 s and the next 0.1 s
        // passes the end. Had the pause used up time, the first check would fail.
        t.RunFor(0.25);
        Assert.True(src.IsPlaying);
        t.RunFor(0.1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_time_and_play_restarts()
    {
        using var t = new TestRuntime();
        var src = Source("Music");
        src.Clip = Clip(0.5f, "bgm");
        src.Loop = true;
        src.Play();
        t.RunFor(1.3);
        Assert.True(src.IsPlaying);
        // 1.3 s into a 0.5 s loop is two full rounds and 0.3 s; the margin allows for frame steps.
        Assert.InRange(src.Time, 0.28f, 0.32f);
        src.Play();
        Assert.Equal(0f, src.Time);
        // Turning Loop off while the clip sounds lets the current round finish, so it ends within
        // 0.55 s of the restart.
        src.Loop = false;
        t.RunFor(0.55);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Sound_runs_in_real_time_and_stops_with_its_object()
    {
        using var t = new TestRuntime();
        t.Rt.TimeScale = 0; // a paused game still finishes its click
        var src = Source();
        src.PlayOneShot(Clip(0.3f));
        t.RunFor(0.0); // nothing
        // Frames are stepped one by one while scaled time stands still; together they must cover
        // the clip's 0.3 s of real time.
        for (int i = 0; i < 20; i++) t.Frames(1);
        Assert.False(src.IsPlaying);

        src.Clip = Clip(2f);
        src.Play();
        src.Owner.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
        src.Play(); // an inactive source stays quiet
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// NaN needs a case of its own because Math.Clamp would hand it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void Volumes_are_clamped_to_zero_to_one(float set, float stored)
    {
        using var t = new TestRuntime();
        var src = Source();
        src.Volume = set;
        Assert.Equal(stored, src.Volume);
        // The listener's volume is shared by the sources, so it is put back even when the check
        // fails.
        float before = AudioListener.Volume;
        try
        {
            AudioListener.Volume = set;
            Assert.Equal(stored, AudioListener.Volume);
        }
        finally { AudioListener.Volume = before; }
    }

    [Fact]
    public void An_empty_clip_never_plays_and_copies_do_not_share_voices()
    {
        using var t = new TestRuntime();
        var src = Source();
        // A clip with no samples must not leave a voice behind.
        src.PlayOneShot(new AudioClip("nothing", Array.Empty<short>(), 44100));
        Assert.False(src.IsPlaying);

        src.Clip = Clip(1f);
        src.Play();
        // The copy is made while the source is sounding: it must neither start with that voice nor
        // be able to stop it.
        var copy = SceneObject.Instantiate(src.Owner).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(src.IsPlaying);
    }
}
