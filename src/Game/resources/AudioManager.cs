using Engine.Scene;

namespace DiceSiege;

/// <summary>Music and sound effects.</summary>
public class AudioManager : ManagerBase
{
    public AudioManager(SceneObject host)
    {
        Host = host;
    }

    public SceneObject Host { get; }

    /// <summary>Plays a sound effect by clip name.</summary>
    public void PlayEF(string name) { }
}
