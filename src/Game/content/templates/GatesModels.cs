using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// What a trap gate looks like: a small stone-footed arch in the kind's colour with a plaque
/// saying what it does and the kind's emblem turning above it, over a glowing ring on the ground
/// that marks where a die must come to rest. Modelled in world units at world scale 1 (the
/// gate's own object is squashed by the spawner; <see cref="GateLook"/> undoes that).
/// </summary>
public static class GatesModels
{
    /// <summary>Outer radius of the ring on the ground, the trigger's radius in world units.</summary>
    public const float RingRadius = GatesTemplates.ZoneRadius * TrapMng.GateWidthScale;
    public const float ArchHeight = 2.1f;
    public const float EmblemHeight = ArchHeight + 0.95f;

    private static readonly Color Stone = Color.FromHex("#4a4650");
    private static readonly Lazy<Material> Solid = new(() => new Material(ShaderKind.Lit, Color.White, "gate arch"));
    private static readonly Lazy<Mesh> RingMesh = new(() => Ring(RingRadius * 0.8f, RingRadius, Color.White, "gate ring"));

    /// <summary>Adds the drawn model under <paramref name="root"/>; <paramref name="colour"/> is the kind's own.</summary>
    public static void Build(SceneObject root, GatesTemplates.Kind kind, Color colour)
    {
        var model = SceneObject.CreateChild(root, "model");
        var ring = SceneObject.CreateChild(model, "ring");
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Set(RingMesh.Value, root.GetComponent<MeshRenderer>()?.SharedMaterial ?? Solid.Value);

        var arch = SceneObject.CreateChild(model, "arch");
        arch.AddComponent<MeshRenderer>().Set(Arch(colour), Solid.Value);

        var emblem = SceneObject.CreateChild(model, "emblem");
        emblem.Transform.LocalPosition = new Vector3(0, EmblemHeight, 0);
        emblem.Transform.LocalScale = new Vector3(1.7f);
        emblem.AddComponent<MeshRenderer>().Set(Emblem(kind.Type, colour), Solid.Value);

        var sign = SceneObject.CreateChild(model, "sign");
        sign.Transform.LocalPosition = new Vector3(0, ArchHeight + 0.15f, -0.75f); // well in front: the letters face the camera and lean back
        var text = sign.AddComponent<TextMesh>();
        text.Text = kind.Sign;
        text.FontSize = 0.95f;
        text.Color = Color.White;
        text.OutlineColor = colour.Shade(0.35f).WithAlpha(1f);
        text.DrawOnTop = true;
        text.SortingOrder = 1;

        var look = root.AddComponent<GateLook>();
        look.Model = model.Transform;
        look.Emblem = emblem.Transform;
        look.Ring = ringRenderer;
    }

    // Two posts on stone feet, a lintel with a plaque on its front, and a dark rim round the ring
    // so the gate reads on pale ground (snow, sand) as well as on grass.
    private static Mesh Arch(Color colour)
    {
        float half = RingRadius * 0.82f;
        var dark = colour.Shade(0.62f).WithAlpha(1f);
        var light = Color.Lerp(colour, Color.White, 0.25f).WithAlpha(1f);
        var mb = new MeshBuilder();
        foreach (var x in new[] { -half, half })
        {
            mb.AddBox(new Vector3(x, 0.14f, 0), new Vector3(0.5f, 0.28f, 0.5f), Stone);
            mb.AddBox(new Vector3(x, 0.28f + (ArchHeight - 0.28f) / 2, 0), new Vector3(0.36f, ArchHeight - 0.28f, 0.36f), colour.WithAlpha(1f));
            mb.AddBox(new Vector3(x, ArchHeight - 0.1f, 0), new Vector3(0.38f, 0.12f, 0.38f), dark);
        }
        mb.AddBox(new Vector3(0, ArchHeight + 0.12f, 0), new Vector3(half * 2 + 0.7f, 0.5f, 0.44f), dark);
        mb.AddBox(new Vector3(0, ArchHeight + 0.4f, 0), new Vector3(half * 2 + 0.4f, 0.08f, 0.36f), light);
        mb.Append(Ring(RingRadius, RingRadius + 0.12f, dark, "rim"), new Vector3(0, 0.015f, 0));
        return mb.Build("gate arch");
    }

    /// <summary>The kind's sign as a small solid: two dice, an arrow, a bullet, a crystal, a whirl, a flame.</summary>
    private static Mesh Emblem(TrapType type, Color colour)
    {
        var c = colour.WithAlpha(1f);
        var dark = colour.Shade(0.6f).WithAlpha(1f);
        var mb = new MeshBuilder();
        switch (type)
        {
            case TrapType.x2:
                mb.AddBox(new Vector3(-0.22f, 0, 0), new Vector3(0.34f, 0.34f, 0.34f), Color.White);
                mb.AddBox(new Vector3(0.22f, 0.08f, 0), new Vector3(0.34f, 0.34f, 0.34f), c);
                break;
            case TrapType.big:
                mb.AddBox(new Vector3(0, -0.14f, 0), new Vector3(0.2f, 0.36f, 0.2f), c);
                mb.Append(Primitives.Cone(0.3f, 0.36f, 4, c), new Vector3(0, 0.04f, 0));
                break;
            case TrapType.kingo:
                mb.Append(Primitives.Cylinder(0.16f, 0.34f, 6, Color.FromHex("#c58b1c")), new Vector3(0, -0.2f, 0));
                mb.Append(Primitives.Cone(0.16f, 0.26f, 6, Color.FromHex("#ffd34a")), new Vector3(0, 0.14f, 0));
                break;
            case TrapType.ice:
                mb.Append(Primitives.Cone(0.24f, 0.36f, 4, c), new Vector3(0, 0, 0));
                mb.Append(Primitives.Cone(0.24f, 0.36f, 4, Color.FromHex("#dff6ff")), Matrix4x4.CreateRotationX(MathF.PI));
                break;
            case TrapType.wind:
                mb.Append(Primitives.Frustum(0.07f, 0.36f, 0.6f, 6, c), new Vector3(0, -0.3f, 0));
                mb.Append(Primitives.Frustum(0.36f, 0.3f, 0.06f, 6, dark), new Vector3(0, 0.3f, 0));
                break;
            case TrapType.flame:
                mb.Append(Primitives.Cone(0.26f, 0.6f, 6, c), new Vector3(0, -0.25f, 0));
                mb.Append(Primitives.Cone(0.14f, 0.36f, 6, Color.FromHex("#ffe066")), new Vector3(0, -0.25f, -0.13f));
                break;
        }
        return mb.Build("gate emblem");
    }

    // A flat annulus, drawn from both sides so it shows whichever way the lathe winds it.
    private static Mesh Ring(float inner, float outer, Color colour, string name)
    {
        var up = new[] { new Vector2(inner, 0), new Vector2(outer, 0) };
        var down = new[] { new Vector2(outer, 0), new Vector2(inner, 0) };
        return new MeshBuilder()
            .Append(Primitives.Lathe(up, 20, colour), new Vector3(0, 0.02f, 0))
            .Append(Primitives.Lathe(down, 20, colour), new Vector3(0, 0.02f, 0))
            .Build(name);
    }
}
