namespace DiceSiege;

/// <summary>The asset cache manager.</summary>
public class AssetsManager : ManagerBase
{
    public override void Init() { }
}
