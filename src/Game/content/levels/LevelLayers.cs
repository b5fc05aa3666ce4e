namespace DiceSiege;

/// <summary>The physics layers a level's objects are placed on; dice, soldiers and shots tell surfaces apart by them.</summary>
public static class LevelLayers
{
    public const int PlayerCastle = 8;
    /// <summary>Solid props a die bounces off without counting as landed (rocks, trunks, walls).</summary>
    public const int Obstacle = 9;
    public const int EnemyCastle = 10;
    /// <summary>The field's ground: a die that lands here thuds and buzzes.</summary>
    public const int Ground = 14;
    /// <summary>Other surfaces a die may land on (bridge decks, boardwalks, ice).</summary>
    public const int LandingSurface = 15;
    /// <summary>Everything beyond the field: a die that touches it is lost, a falling soldier dies.</summary>
    public const int OutOfField = 17;
    public const int TrapGate = 18;
    /// <summary>Walls a tornado vanishes in.</summary>
    public const int TornadoStop = 22;
}
