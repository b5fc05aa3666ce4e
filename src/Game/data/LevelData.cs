namespace DiceSiege;

/// <summary>A level description record (kept for level export tools; the game does not read it).</summary>
public class LevelData
{
    public int totalDistance;
    public int minHeight;
    public List<string> prefabNames = new();
    public List<string> positions = new();
}
