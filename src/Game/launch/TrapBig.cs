namespace DiceSiege;

/// <summary>The big gate (tag "big"). Makes the soldiers of a die resting inside big.</summary>
public class TrapBig : TrapGate
{
    public const string GateTag = "big";

    public const string NeutralMaterial = "BigMaterial";
    public const string BlueMaterial = "BigblueMaterial";
    public const string RedMaterial = "BigredMaterial";

    public bool m_isDefult = true;

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;
}
