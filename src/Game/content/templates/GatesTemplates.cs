using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The trap gate templates "X2", "big", "kingo", "ice", "wind" and "fire" under "Bundles/Prefab/":
/// a capsule trigger on the gates' layer, the tag the die reads, a renderer wearing the gate's
/// look and the drawn arch of <see cref="GatesModels"/> with a plaque saying what the gate does.
/// The spawner scales a gate by (0.06, the trap area's "testTrap" y scale, 0.06), so the templates
/// are modelled in units of 1/0.06 world units: with a "testTrap" y scale of 0.06 a gate is a
/// 1.5-unit-radius, 3-unit-high zone.
/// </summary>
public static class GatesTemplates
{
    /// <summary>Trigger radius and height in template units.</summary>
    public const float ZoneRadius = 25f;
    public const float ZoneHeight = 50f;

    /// <summary>One gate kind: template name, component, tag, neutral material, sign text.</summary>
    public sealed record Kind(TrapType Type, string Template, string Tag, string Material, string Sign, Func<SceneObject, TrapGate> AddGate);

    public static readonly IReadOnlyList<Kind> Kinds = new Kind[]
    {
        new(TrapType.x2, "X2", TrapDouble.GateTag, TrapDouble.NeutralMaterial, "x2", o => o.AddComponent<TrapDouble>()),
        new(TrapType.big, "big", TrapBig.GateTag, TrapBig.NeutralMaterial, "BIG", o => o.AddComponent<TrapBig>()),
        new(TrapType.kingo, "kingo", TrapZiDan.GateTag, TrapZiDan.NeutralMaterial, "SHOT", o => o.AddComponent<TrapZiDan>()),
        new(TrapType.ice, "ice", TrapIce.GateTag, TrapIce.NeutralMaterial, "ICE", o => o.AddComponent<TrapIce>()),
        new(TrapType.wind, "wind", TrapWind.GateTag, TrapWind.NeutralMaterial, "WIND", o => o.AddComponent<TrapWind>()),
        new(TrapType.flame, "fire", TrapFire.GateTag, TrapFire.NeutralMaterial, "FIRE", o => o.AddComponent<TrapFire>()),
    };

    private static readonly Lazy<Mesh> DiscMesh = new(BuildDisc);

    public static void RegisterAll()
    {
        foreach (var kind in Kinds)
        {
            var k = kind;
            AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(k.Template), () => Build(k));
        }
    }

    public static SceneObject Build(Kind kind)
    {
        var root = SceneObject.CreateTemplate(kind.Template);
        root.Tag = kind.Tag;
        root.Layer = GameLayers.TrapGate;
        var material = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(kind.Material));
        root.AddComponent<MeshRenderer>().Set(DiscMesh.Value, material ?? new Material(ShaderKind.Unlit, "gate"));
        var zone = root.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = ZoneRadius;
        zone.Height = ZoneHeight;
        zone.Center = new Vector3(0, ZoneHeight / 2, 0);
        var gate = kind.AddGate(root);
        gate.m_collider = zone;

        GatesModels.Build(root, kind, MaterialsGates.ColourOf(kind.Material));
        return root;
    }

    // A flat pad with a low wall round its edge, seen from inside and out; white, so the
    // material gives the colour.
    private static Mesh BuildDisc()
    {
        const float wall = 14f;
        var outer = new[] { new Vector2(ZoneRadius, 0f), new Vector2(ZoneRadius * 1.04f, wall) };
        var inner = new[] { new Vector2(ZoneRadius * 1.04f, wall), new Vector2(ZoneRadius, 0f) };
        return new MeshBuilder()
            .Append(Primitives.Disc(ZoneRadius, 24, Color.White), new Vector3(0, 0.5f, 0))
            .Append(Primitives.Lathe(outer, 24, Color.White), Vector3.Zero)
            .Append(Primitives.Lathe(inner, 24, Color.White), Vector3.Zero)
            .Build("gate pad");
    }
}
