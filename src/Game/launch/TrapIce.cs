namespace DiceSiege;

/// <summary>The ice gate (tag "bing"). Adds a freezing ice shot per soldier of a die resting inside.</summary>
public class TrapIce : TrapGate
{
    public const string GateTag = "bing";

    public const string NeutralMaterial = "iceMaterial";
    public const string BlueMaterial = "iceblueMaterial";
    public const string RedMaterial = "iceredMaterial";

    public bool m_isDefult = true;

    protected override string DefaultMaterialName => NeutralMaterial;
    protected override string BlueMaterialName => BlueMaterial;
    protected override string RedMaterialName => RedMaterial;

    // The ice gate's look reaches a little further.
    public override float NearDistance => 2.5f;
}
