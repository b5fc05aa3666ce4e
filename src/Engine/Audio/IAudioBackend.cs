namespace Engine.Audio;

/// <summary>Where voices are heard: the sound device, or nowhere. Timing is kept by the audio system, not here.</summary>
internal interface IAudioBackend
{
    string Name { get; }
    void Start(Voice voice);
    void Pause(Voice voice);
    void Resume(Voice voice);
    void Stop(Voice voice);
    void SetVolume(Voice voice);
    void SetMasterVolume(float volume);
    /// <summary>Once a frame, after the clock advanced.</summary>
    void Update(IReadOnlyList<Voice> voices);
}
