/*
 * Registers a factory for each side's arrow name; a factory call runs Build, which assembles a
 * template whose side decides its name and mesh.
 */
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>The archers' arrows "Arrow" (the player's) and "Arrow_enemy" under "Bundles/Prefab/ball/".</summary>
public static class ArrowTemplates
{
    public static void RegisterAll()
    {
        // The lambdas put off building until a factory is called, so registering creates no
        // objects.
        AssetStore.RegisterFactory(AssetPathUtil.GetArrowPrefab("Arrow"), () => Build(true));
        AssetStore.RegisterFactory(AssetPathUtil.GetArrowPrefab("Arrow_enemy"), () => Build(false));
    }

    public static SceneObject Build(bool player)
    {
        var root = SceneObject.CreateTemplate(player ? "Arrow" : "Arrow_enemy");
        var arrow = root.AddComponent<Arrow>();
        arrow.Attack = 1;
        arrow.height = 2f;
        arrow.resolution = 20;
        root.AddComponent<MeshRenderer>().Set(SoldiersModels.ArrowMesh(player), SoldiersTemplates.ModelMaterial);
        return root;
    }
}
