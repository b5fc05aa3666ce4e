using Engine.Rendering;
using Engine.Resources;

namespace DiceSiege;

/// <summary>
/// The three looks of every trap gate under "Bundles/Materials/": its own colour while no die is
/// near, blue while a player die is near and red while an enemy die is near. All translucent and
/// unlit so a gate glows on the grass and the dice stay visible inside it.
/// </summary>
public static class MaterialsGates
{
    public static readonly Color BlueLook = Color.FromHex("#2f7bf0").WithAlpha(0.7f);
    public static readonly Color RedLook = Color.FromHex("#e8452c").WithAlpha(0.7f);

    /// <summary>Neutral, blue and red material names with the neutral colour, per kind.</summary>
    public static readonly (string Neutral, string Blue, string Red, Color Colour)[] Looks =
    {
        (TrapDouble.NeutralMaterial, TrapDouble.BlueMaterial, TrapDouble.RedMaterial, Color.FromHex("#ffc629")),
        (TrapBig.NeutralMaterial, TrapBig.BlueMaterial, TrapBig.RedMaterial, Color.FromHex("#a05ad8")),
        (TrapZiDan.NeutralMaterial, TrapZiDan.BlueMaterial, TrapZiDan.RedMaterial, Color.FromHex("#f08a24")),
        (TrapIce.NeutralMaterial, TrapIce.BlueMaterial, TrapIce.RedMaterial, Color.FromHex("#34aef0")),
        (TrapWind.NeutralMaterial, TrapWind.BlueMaterial, TrapWind.RedMaterial, Color.FromHex("#3fc08a")),
        (TrapFire.NeutralMaterial, TrapFire.BlueMaterial, TrapFire.RedMaterial, Color.FromHex("#ff5a1f")),
    };

    /// <summary>The neutral colour of the kind whose neutral material is <paramref name="neutral"/>.</summary>
    public static Color ColourOf(string neutral)
    {
        foreach (var look in Looks)
            if (look.Neutral == neutral) return look.Colour;
        return Color.White;
    }

    public static void RegisterAll()
    {
        foreach (var (neutral, blue, red, colour) in Looks)
        {
            var c = colour.WithAlpha(0.7f);
            Register(neutral, c);
            Register(blue, BlueLook);
            Register(red, RedLook);
        }
    }

    private static void Register(string name, Color colour) =>
        AssetStore.RegisterFactory(AssetPathUtil.GetMaterialPath(name), () => new Material(ShaderKind.Unlit, colour, name) { Transparent = true });
}
