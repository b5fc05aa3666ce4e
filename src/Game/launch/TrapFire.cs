namespace DiceSiege;

/// <summary>The flame gate (tag "huo"). Adds a fireball per soldier of a die resting inside.</summary>
public class TrapFire : TrapGate
{
    public const string GateTag = "huo";

    public const string NeutralMaterial = "huoMaterial";
    public const string BlueMaterial = "huoblueMaterial";
    public const string RedMaterial = "huoredMaterial";

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;
}
