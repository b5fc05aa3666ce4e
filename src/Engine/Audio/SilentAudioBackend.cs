namespace Engine.Audio;

/// <summary>No device (headless runs, tests, machines without sound): voices are timed but not heard.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public void Start(Voice voice) { }
    public void Pause(Voice voice) { }
    public void Resume(Voice voice) { }
    public void Stop(Voice voice) { }
    public void SetVolume(Voice voice) { }
    public void SetMasterVolume(float volume) { }
    public void Update(IReadOnlyList<Voice> voices) { }
}
