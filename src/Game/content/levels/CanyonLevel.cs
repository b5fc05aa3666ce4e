using Engine.Scene;

namespace DiceSiege;

public static class CanyonLevel
{
    public static SceneObject Build(string name)
    {
        var kit = new LevelKit(name, MeadowLevel.Theme);
        LevelSkeleton.Build(kit);
        return kit.Root;
    }
}
