using Engine.Resources;

namespace DiceSiege;

/// <summary>Puts every synthesised clip in the resource store under "Sound/" + its name, made on first load.</summary>
public static class GameSounds
{
    public static void Register()
    {
        foreach (var (name, make) in SoundRecipes.All)
        {
            var clipName = name;
            var recipe = make;
            AssetStore.RegisterFactory(AppConst.SoundPath + clipName, () => recipe(clipName));
        }
    }
}
