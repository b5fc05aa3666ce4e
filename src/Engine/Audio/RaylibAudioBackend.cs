using Engine.Host;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound device through raylib. Each clip becomes one sound; each voice plays an alias of it
/// (aliases share the samples but play independently, so one-shots overlap). Looping voices
/// restart when the device reports them finished. The device is opened once per process and
/// closed, with every sound, before the window closes.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private static readonly Dictionary<AudioClip, Sound> Sounds = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Voice> Live = new();
    private static bool _tried, _ready;

    private sealed record Handle(Sound Alias);

    public string Name => "raylib";

    /// <summary>The backend when a sound device could be opened, otherwise null (the caller goes silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!_tried)
        {
            _tried = true;
            // A missing device is reported below in one line; the sound library's own warnings are kept off the console.
            AlsaQuiet.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(FrameLoop.RaylibLogLevel);
            _ready = Raylib.IsAudioDeviceReady();
            if (_ready) FrameLoop.BeforeClose.Add(Close);
            else Log.Warning("no sound device could be opened; sounds are silent");
        }
        return _ready ? new RaylibAudioBackend() : null;
    }

    private static void Close()
    {
        if (!_ready) return;
        foreach (var v in Live)
            if (v.Handle is Handle h) { Raylib.StopSound(h.Alias); Raylib.UnloadSoundAlias(h.Alias); v.Handle = null; }
        Live.Clear();
        foreach (var s in Sounds.Values) Raylib.UnloadSound(s);
        Sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private static unsafe Sound SoundOf(AudioClip clip)
    {
        if (Sounds.TryGetValue(clip, out var s)) return s;
        fixed (short* p = clip.Data)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        Sounds[clip] = s;
        return s;
    }

    public void Start(Voice voice)
    {
        if (!_ready || voice.Clip.SampleCount == 0) return;
        var alias = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.PlaySound(alias);
        voice.Handle = new Handle(alias);
        Live.Add(voice);
    }

    public void Pause(Voice voice)
    {
        if (_ready && voice.Handle is Handle h) Raylib.PauseSound(h.Alias);
    }

    public void Resume(Voice voice)
    {
        if (_ready && voice.Handle is Handle h) Raylib.ResumeSound(h.Alias);
    }

    public void Stop(Voice voice)
    {
        if (!_ready || voice.Handle is not Handle h) return;
        Raylib.StopSound(h.Alias);
        Raylib.UnloadSoundAlias(h.Alias);
        voice.Handle = null;
        Live.Remove(voice);
    }

    public void SetVolume(Voice voice)
    {
        if (_ready && voice.Handle is Handle h) Raylib.SetSoundVolume(h.Alias, voice.Volume);
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) Raylib.SetMasterVolume(volume);
    }

    public void Update(IReadOnlyList<Voice> voices)
    {
        if (!_ready) return;
        foreach (var v in voices)
            if (v.Loop && v.Playing && v.Handle is Handle h && !Raylib.IsSoundPlaying(h.Alias))
                Raylib.PlaySound(h.Alias);
    }
}
