namespace DiceSiege;

/// <summary>The table kinds. A kind's name is its file name; name + "Config" is its row class.</summary>
public enum ConfigTypeEnum
{
    Constant = 0,
    Soldiers = 1,
    Stage = 2,
}
