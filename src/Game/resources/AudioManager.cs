using Engine.Audio;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The looping background music and short sound effects: one music player, three effect players
/// (a fourth effect while three sound is dropped) and a cache of the ten earliest-requested clips.
/// Whether an effect may sound at all is the caller's decision (the sound switch).
/// </summary>
public class AudioManager : ManagerBase
{
    public const int _MAX_AUDIOS_LENGTH = 10;

    // The clip cache is the run's: its clips were loaded from the run's resource store.
    private static readonly Engine.PerRunValue<List<MyAudio>?> s_audios = new(null);

    public static List<MyAudio>? _audios { get => s_audios.Value; set => s_audios.Value = value; }

    static AudioManager()
    {
        GameState.OnReset(s_audios.Reset);
    }

    public float _bgVolume;
    public float _efVolume;
    public AudioSource? _bgSource;
    public AudioSource[] _efSources = Array.Empty<AudioSource>();
    public SceneObject m_gameobject;

    public AudioManager(SceneObject gameObject)
    {
        m_gameobject = gameObject;
        _bgVolume = 1;
        _efVolume = 1;
    }

    public override void Init()
    {
        _audios ??= new List<MyAudio>();
        if (m_gameobject.GetComponent<AudioListener>() == null) m_gameobject.AddComponent<AudioListener>();
        _bgSource = m_gameobject.AddComponent<AudioSource>();
        _bgSource.Loop = true;
        _efSources = new AudioSource[3];
        for (int i = 0; i < _efSources.Length; i++)
        {
            _efSources[i] = m_gameobject.AddComponent<AudioSource>();
            _efSources[i].Loop = false;
        }
        bgVolume = 0.6f;
        efVolume = 0.8f;
    }

    public float bgVolume
    {
        get => _bgVolume;
        set
        {
            _bgVolume = Clamp01(value);
            if (_bgSource != null) _bgSource.Volume = _bgVolume;
        }
    }

    public float efVolume
    {
        get => _efVolume;
        set
        {
            _efVolume = Clamp01(value);
            foreach (var s in _efSources) s.Volume = _efVolume;
        }
    }

    // NaN is treated as silence rather than stored as a volume no comparison can reason about.
    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : System.Math.Clamp(v, 0f, 1f);

    public AudioClip? GetAudioClipFromLocal(string name)
    {
        var path = AppConst.SoundPath + name;
        var asset = Globals.Instance.assetsManager is { } assets ? assets.GetAsset(path, true) : Engine.Resources.AssetStore.Load(path);
        return asset as AudioClip;
    }

    /// <summary>The clips every battle plays in its first seconds (the enemy's throw, a die landing,
    /// soldiers springing up), made now while the battle starts rather than in the frame that first
    /// plays each: a clip is synthesised on first load, a few milliseconds and a hundred kilobytes
    /// apiece. Loading leaves this manager's own clip list as it was.</summary>
    public static readonly string[] BattleOpeningSounds = { NpcBattery.ThrowSound, EffectsSounds.Landing, EffectsSounds.Spawn };

    public void WarmBattleSounds()
    {
        if (!UnitFactory.isOpenMusie) return;
        foreach (var name in BattleOpeningSounds) GetAudioClipFromLocal(name);
    }

    /// <summary>The clip through the cache. A hit does not refresh the entry, so the earliest-requested
    /// clip is dropped first when the cache is full.</summary>
    public AudioClip? GetAudioClip(string name)
    {
        var cache = _audios ??= new List<MyAudio>();
        for (int i = cache.Count - 1; i >= 0; i--)
            if (string.Equals(cache[i].name, name, StringComparison.Ordinal)) return cache[i].audio;
        if (cache.Count >= _MAX_AUDIOS_LENGTH) cache.RemoveAt(0);
        var clip = GetAudioClipFromLocal(name);
        cache.Add(new MyAudio(name, clip));
        return clip;
    }

    public void PlayBG(AudioClip? clip)
    {
        if (_bgSource == null) return;
        _bgSource.Clip = clip;
        if (bgVolume > 0) _bgSource.Play();
    }

    public void PlayBG(string name) => PlayBG(GetAudioClipFromLocal(name));

    public void PlayBG()
    {
        if (_bgSource == null) return;
        if (bgVolume > 0 && _bgSource.Clip != null) _bgSource.Play();
    }

    public void PauseBG() => _bgSource?.Pause();
    public void StopBG() => _bgSource?.Stop();

    public void ClearBG()
    {
        if (_bgSource == null) return;
        _bgSource.Stop();
        _bgSource.Clip = null;
    }

    /// <summary>On the first idle effect player; dropped when all three are sounding.</summary>
    public void PlayEF(AudioClip? clip)
    {
        if (!(efVolume > 0)) return;
        foreach (var s in _efSources)
        {
            if (s.IsPlaying) continue;
            s.Clip = clip;
            s.Play();
            return;
        }
    }

    public void PlayEF(string name) => PlayEF(GetAudioClip(name));

    public void PauseEF()
    {
        foreach (var s in _efSources)
            if (s.IsPlaying) s.Pause();
    }

    public void StopEF()
    {
        foreach (var s in _efSources)
            if (s.IsPlaying) s.Stop();
    }

    public void ClearEF()
    {
        foreach (var s in _efSources)
        {
            s.Stop();
            s.Clip = null;
        }
    }

    public void PlayAll() => PlayBG();

    public void PauseAll()
    {
        PauseBG();
        PauseEF();
    }

    public void StopAll()
    {
        StopBG();
        StopEF();
    }

    public void ClearAll()
    {
        ClearBG();
        ClearEF();
    }

    public override void Depose() { }
}
