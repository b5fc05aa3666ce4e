using Engine.Scene;

namespace DiceSiege;

/// <summary>Which behaviour each soldier kind runs: the one place a kind becomes a component.</summary>
public static class SoldierKinds
{
    /// <summary>Puts the kind's role on a fresh soldier (any kind beyond the first two rides).</summary>
    public static Role AddRole(SceneObject soldier, SoldiersEnum kind) => kind switch
    {
        SoldiersEnum.Sworsman => soldier.AddComponent<SwordsmanRole>(),
        SoldiersEnum.Archer => soldier.AddComponent<ArcherRole>(),
        _ => soldier.AddComponent<CavalryRole>(),
    };
}
