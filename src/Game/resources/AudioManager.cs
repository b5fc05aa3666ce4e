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
}
