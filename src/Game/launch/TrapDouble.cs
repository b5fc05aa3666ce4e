namespace DiceSiege;

/// <summary>The x2 gate (tag "X2"). Doubles the soldiers of a die resting inside.</summary>
public class TrapDouble : TrapGate
{
    public const string GateTag = "X2";

    public const string NeutralMaterial = "X2Material";
    public const string BlueMaterial = "X2blueMaterial";
    public const string RedMaterial = "X2redMaterial";

    public bool m_isDefult = true;

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;
}
