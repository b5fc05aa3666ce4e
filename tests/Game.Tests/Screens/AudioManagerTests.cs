/*
 * Drives an AudioManager on its own carrier object and checks its four players, their volumes and
 * the clip cache. A test first opens a GameTestRuntime, then calls Manager, which registers silent
 * clips in the AssetStore and only then runs Init. From there the tests call the play and volume
 * methods and read the results from the manager's fields. The cache is the static list
 * AudioManager._audios, shared by all managers, and several tests compare its whole content, so
 * they need it empty at their start.
 */
using Engine.Audio;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class AudioManagerTests
{
    /// <summary>A manager on its own carrier object, with clips "c0".."c{n-1}" (one second long) in the store.</summary>
    private static AudioManager Manager(int clips = 0)
    {
        // Clips are stored under the sound path plus the short name, while the manager is asked by
        // the short name alone. With a count of zero nothing is registered, so a lookup finds no
        // clip.
        for (int i = 0; i < clips; i++) AssetStore.Register(AppConst.SoundPath + "c" + i, Clip("c" + i));
        var m = new AudioManager(new SceneObject("Carrier"));
        m.Init();
        return m;
    }

    /// <summary>
    /// The sample count is the length times the rate, cut to a whole number: one second gives 22050
    /// samples, all silent.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.FromFloats(name, new float[(int)(22050 * seconds)], 22050);

    /// <summary>
    /// The names come in list order, oldest entry first, so a comparison checks the order of
    /// eviction as well as the content.
    /// </summary>
    private static string[] CachedNames() => AudioManager._audios!.Select(a => a.name).ToArray();

    [Fact]
    public void Init_adds_a_listener_a_looping_music_player_and_three_effect_players()
    {
        using var g = new GameTestRuntime();
        var m = Manager();
        Assert.NotNull(m.m_gameobject.GetComponent<AudioListener>());
        var sources = m.m_gameobject.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Length);
        Assert.True(m._bgSource!.Loop);
        Assert.All(m._efSources, s => Assert.False(s.Loop));
        Assert.Equal(0.6f, m.bgVolume);
        Assert.Equal(0.6f, m._bgSource.Volume);
        Assert.Equal(0.8f, m.efVolume);
        Assert.All(m._efSources, s => Assert.Equal(0.8f, s.Volume));
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a clamp built on
    /// comparisons alone could let it through; it has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_clamped_to_zero_to_one_and_applied_to_the_players(float set, float stored)
    {
        using var g = new GameTestRuntime();
        var m = Manager();
        m.bgVolume = set;
        m.efVolume = set;
        Assert.Equal(stored, m.bgVolume);
        Assert.Equal(stored, m._bgSource!.Volume);
        Assert.Equal(stored, m.efVolume);
        Assert.All(m._efSources, s => Assert.Equal(stored, s.Volume));
    }

    [Fact]
    public void The_cache_keeps_the_ten_earliest_requested_names_and_a_hit_does_not_refresh_an_entry()
    {
        using var g = new GameTestRuntime();
        var m = Manager(clips: 11);
        // Ten names fill the cache exactly, and each answer is the very object the store holds.
        for (int i = 0; i < 10; i++) Assert.Same(AssetStore.Load("Sound/c" + i), m.GetAudioClip("c" + i));
        Assert.NotNull(m.GetAudioClip("c0")); // a hit: the entry stays where it is
        Assert.NotNull(m.GetAudioClip("c10")); // the eleventh name pushes out the first
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "c" + i), CachedNames());

        // The first name is loaded again when next asked for, and the oldest one left goes.
        Assert.Equal("c0", m.GetAudioClip("c0")!.Name);
        // Before this request the cache held c1 to c10. Loading c0 pushes out c1, which leaves c2
        // to c10, nine names, with c0 at the tail.
        Assert.Equal(Enumerable.Range(2, 9).Select(i => "c" + i).Append("c0"), CachedNames());
    }

    [Fact]
    public void A_missing_clip_is_cached_as_missing_and_plays_nothing()
    {
        using var g = new GameTestRuntime();
        var m = Manager();
        m.PlayEF("nothing-here");
        // This is the second request for the name after PlayEF. The single entry below shows that
        // the cached null answered it and no second entry was added.
        Assert.Null(m.GetAudioClip("nothing-here"));
        var entry = Assert.Single(AudioManager._audios!);
        Assert.Equal("nothing-here", entry.name);
        Assert.Null(entry.audio);
        Assert.All(m._efSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_fourth_effect_while_three_sound_is_dropped_and_a_free_player_takes_the_next()
    {
        using var g = new GameTestRuntime();
        var m = Manager(clips: 5);
        // There are three effect players and four requests, so c3 finds none free. It must not cut
        // off a sound that is playing.
        for (int i = 0; i < 4; i++) m.PlayEF("c" + i);
        Assert.Equal(new[] { "c0", "c1", "c2" }, m._efSources.Select(s => s.Clip!.Name));
        Assert.All(m._efSources, s => Assert.True(s.IsPlaying));

        // The middle player is freed, so c4 has to land in slot 1 while its neighbours keep their
        // clips.
        m._efSources[1].Stop();
        m.PlayEF("c4");
        Assert.Equal(new[] { "c0", "c4", "c2" }, m._efSources.Select(s => s.Clip!.Name));
    }

    [Fact]
    public void Effects_finish_with_their_clip_and_free_their_player()
    {
        using var g = new GameTestRuntime();
        var m = Manager(clips: 1);
        m.PlayEF("c0");
        Assert.True(m._efSources[0].IsPlaying);
        // The clip lasts one second, so 1.2 seconds carry the player past its end.
        g.RunFor(1.2);
        Assert.All(m._efSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Silent_volumes_hold_sounds_back()
    {
        using var g = new GameTestRuntime();
        var m = Manager(clips: 2);
        m.efVolume = 0;
        m.PlayEF("c0");
        // At volume zero an effect is refused before its clip is set, unlike the music below,
        // which keeps its clip so that it can be started later.
        Assert.All(m._efSources, s => Assert.Null(s.Clip));

        m.bgVolume = 0;
        m.PlayBG("c1");
        Assert.Equal("c1", m._bgSource!.Clip!.Name); // the clip is set...
        Assert.False(m._bgSource.IsPlaying);         // ...but not started
        m.bgVolume = 0.5f;
        m.PlayAll();
        Assert.True(m._bgSource.IsPlaying);
    }

    [Fact]
    public void Music_skips_the_clip_cache_and_stop_pause_and_clear_act_on_the_players()
    {
        using var g = new GameTestRuntime();
        var m = Manager(clips: 2);
        m.PlayBG("c0");
        m.PlayEF("c1");
        // The music clip c0 was requested first, yet only the effect's clip is in the cache, so
        // music uses up none of the ten places.
        Assert.Equal(new[] { "c1" }, CachedNames());
        Assert.True(m._bgSource!.IsPlaying);

        m.PauseAll();
        Assert.False(m._bgSource.IsPlaying);
        Assert.False(m._efSources[0].IsPlaying);
        m.PlayAll(); // the music resumes, effects do not
        Assert.True(m._bgSource.IsPlaying);
        Assert.False(m._efSources[0].IsPlaying);

        m.ClearAll();
        Assert.Null(m._bgSource.Clip);
        Assert.All(m._efSources, s => Assert.Null(s.Clip));
        m.PlayBG(); // no clip: nothing to play
        Assert.False(m._bgSource.IsPlaying);
    }

    [Fact]
    public void Clips_come_through_the_asset_cache_manager_when_the_registry_has_one()
    {
        using var g = new GameTestRuntime();
        var assets = new AssetsManager();
        assets.Init();
        // The asset manager has to be in the registry under this key before the clip is requested,
        // since the manager finds it there.
        Globals.Instance.m_managerdic = new Dictionary<string, ManagerBase> { [AppConst.AssetsManager] = assets };
        var m = Manager(clips: 1);
        var clip = m.GetAudioClipFromLocal("c0");
        Assert.NotNull(clip);
        // The asset cache files the clip under the full path, sound path included, and both sides
        // share one object.
        Assert.Same(clip, assets.m_assets![AppConst.SoundPath + "c0"]);
    }
}
