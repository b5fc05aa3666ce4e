namespace DiceSiege;

/// <summary>The soldier kinds; a kind's Soldiers row has id kind + 1.</summary>
public enum SoldiersEnum
{
    Sworsman = 0,
    Archer = 1,
    Cavalry = 2,
}
