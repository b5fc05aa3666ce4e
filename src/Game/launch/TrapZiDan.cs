namespace DiceSiege;

/// <summary>The kingo gate (tag "jin"). Adds a homing bullet per soldier of a die resting inside.</summary>
public class TrapZiDan : TrapGate
{
    public const string GateTag = "jin";

    public const string NeutralMaterial = "bulletMaterial";
    public const string BlueMaterial = "bulletblueMaterial";
    public const string RedMaterial = "bulletredMaterial";

    public bool m_isDefult = true;

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;
}
