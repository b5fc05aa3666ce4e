using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>Low-poly models of the four special shots.</summary>
public static class ShotsModels
{
    public static readonly Color Gold = Color.FromHex("#ffc832");
    public static readonly Color GoldDark = Color.FromHex("#c98a12");
    public static readonly Color Flame = Color.FromHex("#ff6a1a");
    public static readonly Color FlameCore = Color.FromHex("#ffe066");
    public static readonly Color Ice = Color.FromHex("#9fe4ff");
    public static readonly Color IceDeep = Color.FromHex("#4fb6e8");
    public static readonly Color Wind = Color.FromHex("#e6f2f5");

    /// <summary>The golden bullet, nose along +z (the shot turns it toward its target).</summary>
    public static Mesh Bullet()
    {
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var mb = new MeshBuilder();
        mb.Append(Primitives.Capsule(0.12f, 0.5f, 8, 2, Gold), along);
        mb.Append(Primitives.Cone(0.09f, 0.35f, 8, GoldDark), Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.35f));
        return mb.Build("bullet");
    }

    /// <summary>A fireball: a glowing core inside a flame shell with a short tail upward.</summary>
    public static Mesh Fireball()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Sphere(0.42f, 1, Flame), Vector3.Zero);
        mb.Append(Primitives.Sphere(0.3f, 1, FlameCore), new Vector3(0, 0.05f, 0));
        mb.Append(Primitives.Cone(0.3f, 0.7f, 8, Flame), new Vector3(0, 0.5f, 0));
        return mb.Build("fireball");
    }

    /// <summary>Ice shards standing in a ring round a frozen soldier.</summary>
    public static Mesh IceShards()
    {
        var mb = new MeshBuilder();
        const int shards = 7;
        for (int i = 0; i < shards; i++)
        {
            float angle = i * MathF.Tau / shards;
            float h = 0.9f + 0.35f * ((i * 5) % 3) / 2f;
            var at = new Vector3(MathF.Cos(angle) * 0.42f, h / 2, MathF.Sin(angle) * 0.42f);
            // Each shard leans a little outward.
            var lean = Matrix4x4.CreateRotationZ(-MathF.Cos(angle) * 0.25f) * Matrix4x4.CreateRotationX(MathF.Sin(angle) * 0.25f);
            mb.Append(Primitives.Cone(0.16f, h, 5, i % 2 == 0 ? Ice : IceDeep), lean * Matrix4x4.CreateTranslation(at));
        }
        mb.Append(Primitives.Cylinder(0.55f, 0.08f, 10, IceDeep), new Vector3(0, 0.04f, 0));
        return mb.Build("ice shards");
    }

    /// <summary>A funnel of rings widening upward.</summary>
    public static Mesh Tornado()
    {
        var mb = new MeshBuilder();
        const int rings = 6;
        for (int i = 0; i < rings; i++)
        {
            float bottom = 0.12f + i * 0.13f;
            float top = bottom + 0.13f;
            float y = 0.2f + i * 0.38f;
            // Each ring sits a little off the axis so the spin reads as a swirl.
            var offset = new Vector3(MathF.Cos(i * 1.9f) * 0.06f * i, y, MathF.Sin(i * 1.9f) * 0.06f * i);
            mb.Append(Primitives.Frustum(bottom, top, 0.34f, 10, Wind), offset);
        }
        return mb.Build("tornado");
    }
}
