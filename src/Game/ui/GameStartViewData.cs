namespace DiceSiege;

/// <summary>What the start panel shows and calls: the stage and the action that starts it.</summary>
public class GameStartViewData : ViewDataBase
{
    public Action<StageConfig?>? startGameAction;
    public StageConfig? levelcfg;
}
