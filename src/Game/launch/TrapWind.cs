namespace DiceSiege;

/// <summary>The wind gate (tag "wind"). Adds a tornado per soldier of a die resting inside.</summary>
public class TrapWind : TrapGate
{
    public const string GateTag = "wind";

    public const string NeutralMaterial = "windMaterial";
    public const string BlueMaterial = "windblueMaterial";
    public const string RedMaterial = "windredMaterial";

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;
}
