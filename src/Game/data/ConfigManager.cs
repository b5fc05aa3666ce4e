namespace DiceSiege;

/// <summary>Loads the configuration tables.</summary>
public class ConfigManager : ManagerBase
{
    public override void Init() { }
}
