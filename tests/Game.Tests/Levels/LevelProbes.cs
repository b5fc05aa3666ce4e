using System.Numerics;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>A level built as the battle builds it: the scene's fixed objects, then a copy of the template under "unitComponent".</summary>
internal static class LevelProbes
{
    public static SceneObject Build(GameTestRuntime g, int number)
    {
        ContentCatalog.RegisterAll();
        var unit = BattleScene.Build();
        var template = AssetStore.Load<SceneObject>(LevelTemplates.PathOf(number));
        Assert.NotNull(template);
        var level = SceneObject.Instantiate(template!, unit.Transform);
        level.Transform.LocalPosition = Vector3.Zero;
        g.Frames(1);
        return level;
    }

    /// <summary>A small ball dropped at <paramref name="at"/> that records the layer of the first thing it hits.</summary>
    public static FirstContact Drop(Vector3 at)
    {
        var o = new SceneObject("probe");
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        return o.AddComponent<FirstContact>();
    }

    /// <summary>A trigger ball that moves along <paramref name="velocity"/>, as a tornado does, recording the layers it enters.</summary>
    public static FirstContact Sweep(Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject("sweep");
        o.Transform.Position = at;
        var zone = o.AddComponent<SphereCollider>();
        zone.Radius = 0.5f;
        zone.IsTrigger = true;
        var c = o.AddComponent<FirstContact>();
        c.Velocity = velocity;
        return c;
    }
}
