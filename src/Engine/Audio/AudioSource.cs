using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// A sound player on an object: a clip played, paused and stopped (optionally looping), and any
/// number of overlapping one-shots. Disabling the component or its object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop, _mute;
    private Voice? _main;
    private List<Voice> _shots = new();

    /// <summary>Changing the clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopMain();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main != null) _main.Loop = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    /// <summary>Play the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip or a one-shot is sounding (paused sounds do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { Playing: true }) return true;
            foreach (var s in _shots)
                if (s.Playing) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float Time => _main is { Done: false } m ? (float)m.Position : 0f;

    private float Gain(float scale) => _mute ? 0f : _volume * scale;

    /// <summary>Plays the clip from the start, or resumes it when paused.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        var sys = AudioSystem.Current;
        if (_main is { Done: false, Paused: true })
        {
            sys.Resume(_main);
            return;
        }
        StopMain();
        if (_clip == null) return;
        _main = sys.Start(_clip, _loop, Gain(1f));
    }

    /// <summary>Plays a clip once over whatever is sounding; the source's clip is untouched.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _shots.RemoveAll(static s => s.Done);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var v = AudioSystem.Current.Start(clip, false, Math.Min(1f, Gain(scale)));
        v.Scale = scale;
        _shots.Add(v);
    }

    public void Pause()
    {
        if (!Runtime.HasCurrent) return;
        var sys = AudioSystem.Current;
        if (_main != null) sys.Pause(_main);
        foreach (var s in _shots) sys.Pause(s);
    }

    public void UnPause()
    {
        if (!Runtime.HasCurrent) return;
        var sys = AudioSystem.Current;
        if (_main != null) sys.Resume(_main);
        foreach (var s in _shots) sys.Resume(s);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_shots.Count == 0 || !Runtime.HasCurrent) return;
        var sys = AudioSystem.Current;
        foreach (var s in _shots) sys.Stop(s);
        _shots.Clear();
    }

    private void StopMain()
    {
        if (_main != null && Runtime.HasCurrent) AudioSystem.Current.Stop(_main);
        _main = null;
    }

    private void Refresh()
    {
        if (!Runtime.HasCurrent || (_main == null && _shots.Count == 0)) return;
        var sys = AudioSystem.Current;
        if (_main != null) sys.SetVolume(_main, Gain(1f));
        foreach (var s in _shots) sys.SetVolume(s, Math.Min(1f, Gain(s.Scale)));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnCloned(Component source)
    {
        _main = null;
        _shots = new();
    }
}
