/*
 * Wraps the meshes of ShotsModels in scene templates and gives the asset store a builder for each.
 * RegisterAll only files the builders under their prefab paths, so it has to run before one of
 * those paths is loaded. Every builder follows the same path: Root makes the object, Model hangs
 * the mesh on a child, and moving shots get a spin on that child. The static materials are shared
 * between builds.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The special-shot templates under "Bundles/Prefab/": "mao" (the kingo bullet), "huoqiou" (the
/// fireball), "bingzhui" + "Bule" (the ice shards) and "xuanfeng" (the tornado). The die adds the
/// shot component to each copy; the templates carry only the model and, for the tornado, its trigger.
/// </summary>
public static class ShotsTemplates
{
    public const string Bullet = "mao";
    public const string Fireball = "huoqiou";
    public const string Ice = "bingzhui" + "Bule";
    public const string Tornado = "xuanfeng";

    /// <summary>
    /// Narrower than the drawn funnel, whose top ring opens to 0.12 + 5 * 0.13 + 0.13 = 0.9.
    /// </summary>
    public const float TornadoRadius = 0.7f;
    public const float TornadoHeight = 2.4f;

    /// <summary>
    /// White tints, because the meshes bring their own colours; Frost and Gust lower only the
    /// alpha.
    /// </summary>
    private static readonly Material Glow = new(ShaderKind.Unlit, Color.White, "shot glow");
    private static readonly Material Shade = new(ShaderKind.Lit, Color.White, "shot");
    private static readonly Material Frost = new(ShaderKind.Lit, new Color(1, 1, 1, 0.8f), "frost") { Transparent = true };
    private static readonly Material Gust = new(ShaderKind.Unlit, new Color(1, 1, 1, 0.6f), "gust") { Transparent = true };

    /// <summary>
    /// Passes the builders as delegates, so no mesh is built here.
    /// </summary>
    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Bullet), BuildBullet);
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Fireball), BuildFireball);
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Ice), BuildIce);
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Tornado), BuildTornado);
    }

    public static SceneObject BuildBullet()
    {
        var root = Root(Bullet);
        Model(root, ShotsModels.Bullet(), Shade);
        return root;
    }

    public static SceneObject BuildFireball()
    {
        var root = Root(Fireball);
        var model = Model(root, ShotsModels.Fireball(), Glow);
        var spin = model.AddComponent<EffectRotate>();
        spin.SpeedY = 240f;
        return root;
    }

    public static SceneObject BuildIce()
    {
        var root = Root(Ice);
        Model(root, ShotsModels.IceShards(), Frost);
        return root;
    }

    public static SceneObject BuildTornado()
    {
        var root = Root(Tornado);
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TornadoRadius;
        trigger.Height = TornadoHeight;
        // Raised by 2.4 / 2 = 1.2, so the capsule stands on the root's origin instead of being
        // centred on it.
        trigger.Center = new Vector3(0, TornadoHeight / 2, 0);
        // The funnel spins on a child, so the root keeps its heading.
        var model = Model(root, ShotsModels.Tornado(), Gust);
        var spin = model.AddComponent<EffectRotate>();
        spin.SpeedY = 540f;
        return root;
    }

    private static SceneObject Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = GameLayers.Shot;
        return root;
    }

    /// <summary>
    /// Returns the child, not the root, so that a caller can spin the picture alone.
    /// </summary>
    private static SceneObject Model(SceneObject root, Mesh mesh, Material material)
    {
        var model = SceneObject.CreateChild(root, "model");
        model.Layer = GameLayers.Shot;
        model.AddComponent<MeshRenderer>().Set(mesh, material);
        return model;
    }
}
