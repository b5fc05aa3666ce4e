namespace DiceSiege;

/// <summary>The battle screen's callbacks and stage, for a view that is handed them when shown.</summary>
public class GameViewData : ViewDataBase
{
    public StageConfig? levelConfig;
    public Action<StageConfig?>? prepareAction;
    public Action? skipTheLevelAction;
    public Action<StageConfig?>? restartAction;
    public Action? backAction;
}
