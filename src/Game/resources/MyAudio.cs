using Engine.Audio;

namespace DiceSiege;

/// <summary>One entry of the audio manager's clip cache; a missing clip is kept as such.</summary>
public class MyAudio
{
    public string name;
    public AudioClip? audio;

    public MyAudio(string name, AudioClip? audio)
    {
        this.name = name;
        this.audio = audio;
    }
}
