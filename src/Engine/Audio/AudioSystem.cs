using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// Plays the voices of every audio source. It keeps each voice's time on the engine's real-time
/// clock, so a sound is "playing" for exactly its clip's length whether or not a device is
/// heard (the game behaves the same headless). The device is used only in a window run and
/// when it opens; otherwise everything is silent.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<Voice> _voices = new();
    private IAudioBackend? _backend;
    private float _appliedMasterVolume = -1f;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    public static AudioSystem Current => Runtime.Current.System<AudioSystem>();

    /// <summary>Never open the sound device (set before the first sound). A switch of the process,
    /// like the sound device it keeps closed.</summary>
    public static bool ForceSilent { get; set; }

    /// <summary>"raylib" or "silent".</summary>
    public string BackendName => Backend.Name;

    /// <summary>Voices not finished (paused ones included).</summary>
    public int VoiceCount => _voices.Count;

    private IAudioBackend Backend => _backend ??= Choose();

    /// <summary>Silent only because no window was open yet: the device is tried again once one is.</summary>
    private bool _waitingForWindow;

    private IAudioBackend Choose()
    {
        _waitingForWindow = !ForceSilent && !Screen.HasWindow;
        if (ForceSilent || !Screen.HasWindow) return new SilentAudioBackend();
        return (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new SilentAudioBackend();
    }

    /// <summary>Sounds started while building the first scene, before the window opened, move to the device.</summary>
    private void UpgradeWhenWindowOpens()
    {
        if (!_waitingForWindow || !Screen.HasWindow || ForceSilent) return;
        _waitingForWindow = false;
        if (RaylibAudioBackend.TryOpen() is not { } device) return;
        _backend = device;
        _appliedMasterVolume = -1f;
        foreach (var v in _voices)
        {
            device.Start(v);
            if (v.Paused) device.Pause(v);
        }
    }

    internal Voice Start(AudioClip clip, bool loop, float volume)
    {
        var v = new Voice(clip, loop, volume, _runtime.FrameCount);
        if (clip.SampleCount == 0)
        {
            v.Done = true; // nothing to hear, nothing to wait for
            return v;
        }
        ApplyMasterVolume();
        Backend.Start(v);
        _voices.Add(v);
        return v;
    }

    internal void Stop(Voice v)
    {
        if (v.Done) return;
        v.Done = true;
        Backend.Stop(v);
        _voices.Remove(v);
    }

    internal void Pause(Voice v)
    {
        if (!v.Playing) return;
        v.Paused = true;
        Backend.Pause(v);
    }

    internal void Resume(Voice v)
    {
        if (v.Done || !v.Paused) return;
        v.Paused = false;
        Backend.Resume(v);
    }

    internal void SetVolume(Voice v, float volume)
    {
        v.Volume = volume;
        if (!v.Done) Backend.SetVolume(v);
    }

    public void Update(float dt)
    {
        if (_voices.Count == 0 && _backend == null) return;
        UpgradeWhenWindowOpens();
        ApplyMasterVolume();
        // Sound runs in real time: a paused game (time scale 0) still finishes its sounds.
        double step = _runtime.UnscaledDeltaTime;
        long frame = _runtime.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            // A voice started this frame has not played yet: its clock starts next frame.
            if (!v.Playing || v.StartFrame == frame) continue;
            v.Position += step;
            double length = v.Clip.LengthSeconds;
            if (v.Position < length - 1e-9) continue;
            if (v.Loop) v.Position %= length;
            else
            {
                v.Done = true;
                v.Position = length;
                Backend.Stop(v);
                _voices.RemoveAt(i);
            }
        }
        Backend.Update(_voices);
    }

    private void ApplyMasterVolume()
    {
        float v = AudioListener.Volume;
        if (v == _appliedMasterVolume) return;
        _appliedMasterVolume = v;
        Backend.SetMasterVolume(v);
    }

    public void Shutdown()
    {
        foreach (var v in _voices.ToArray()) Stop(v);
        _voices.Clear();
    }
}
