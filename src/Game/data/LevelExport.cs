using Engine.Scene;

namespace DiceSiege;

/// <summary>Marks a level layout for export; it has no behaviour in the game.</summary>
public class LevelExport : Behaviour
{
}
