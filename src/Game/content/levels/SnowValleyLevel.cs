using Engine.Scene;

namespace DiceSiege;

public static class SnowValleyLevel
{
    public static SceneObject Build(string name)
    {
        var kit = new LevelKit(name, MeadowLevel.Theme);
        LevelSkeleton.Build(kit);
        return kit.Root;
    }
}
