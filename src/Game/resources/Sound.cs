/*
 * Plays looping music and overlapping one-shot effects through two audio sources that Awake adds
 * to the owning object. Until Awake has run on the registered instance both sources are null, so
 * the play methods return without a sound. Mute acts on these two sources, while the volume
 * property reads and writes the listener's global level.
 */
using Engine.Audio;
using Engine.Resources;

namespace DiceSiege;

/// <summary>A self-contained two-player sound box (music and one-shot effects) on its own object.</summary>
public class Sound : MonoSingleton<Sound>
{
    private AudioSource? _bgmSource;
    private AudioSource? _soundSource;
    private bool _mute;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        _bgmSource = Owner.AddComponent<AudioSource>();
        _bgmSource.Loop = true;
        _soundSource = Owner.AddComponent<AudioSource>();
        _soundSource.Loop = false;
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_bgmSource != null) _bgmSource.Mute = value;
            if (_soundSource != null) _soundSource.Mute = value;
        }
    }

    public float volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    /// <summary>
    /// The volume argument scales this one shot only; a path that loads no clip is silently
    /// ignored.
    /// </summary>
    public void PlaySound(string resourcesPath, float volume)
    {
        var clip = AssetStore.Load<AudioClip>(resourcesPath);
        if (clip == null || _soundSource == null) return;
        _soundSource.PlayOneShot(clip, volume);
    }

    public void SetBGM(string bgmResourcesPath)
    {
        if (_bgmSource == null) return;
        _bgmSource.Clip = AssetStore.Load<AudioClip>(bgmResourcesPath);
        _bgmSource.Play();
    }
}
