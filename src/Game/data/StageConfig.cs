/*
 * Turns a stage row's named columns into typed values, looked up afresh on each access.
 */
namespace DiceSiege;

/// <summary>One stage: rewards, gate counts, the level layout and the enemy's starting army.</summary>
public class StageConfig : ConfigDataBase
{
    public int Exp => Get<int>("exp");
    public int Gold => Get<int>("gold");
    public int FailGlod => Get<int>("failGlod");
    public int DoubleOffices => Get<int>("doubleOffices");
    public int BigOffices => Get<int>("bigOffices");
    public int KingoOffices => Get<int>("kingoOffices");
    public int IceOffices => Get<int>("iceOffices");
    public int FlameOffices => Get<int>("flameOffices");
    public int WindOffices => Get<int>("windOffices");
    public int Max => Get<int>("Max");
    public int MaxSecond => Get<int>("maxSecond");
    /// <summary>
    /// TableCheck rejects a number that is not in LevelTemplates.Numbers.
    /// </summary>
    public int LevelNumber => Get<int>("levelNumber");
    /// <summary>
    /// Ordered swordsmen, archers, cavalry; TableCheck wants at least three entries, each 0 to
    /// 1000, so 5, 0, 2 passes and 5, 2 fails.
    /// </summary>
    public int[]? SoldiersValue => Get<int[]>("soldiersValue");
}
