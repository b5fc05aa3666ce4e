namespace DiceSiege;

/// <summary>Level descriptions by name (kept for level export tools; the game does not read it).</summary>
public class GameLevelCfg
{
    public Dictionary<string, LevelData> levels = new();
}
