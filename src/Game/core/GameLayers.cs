namespace DiceSiege;

/// <summary>
/// The game's physics layers, all of them. Dice, soldiers and shots tell what they touched by its
/// layer, and the perception spheres watch only the other side's layers, so a number here is
/// part of how the battle plays: the numbers are fixed.
/// </summary>
public static class GameLayers
{
    /// <summary>The player's castle.</summary>
    public const int PlayerCastle = 8;
    /// <summary>Solid props a die bounces off without counting as landed (rocks, trunks, walls): a hit only ends its path flight.</summary>
    public const int Obstacle = 9;
    /// <summary>The enemy's castle.</summary>
    public const int EnemyCastle = 10;
    /// <summary>Dice and their face markers.</summary>
    public const int Dice = 11;
    public const int PlayerSoldier = 12;
    public const int EnemySoldier = 13;
    /// <summary>The field's ground: a die that lands here thuds and buzzes.</summary>
    public const int Ground = 14;
    /// <summary>Other surfaces a die may land on (bridge decks, boardwalks, ice), without the thud.</summary>
    public const int LandingSurface = 15;
    /// <summary>Everything beyond the field: a die that touches it is lost, a falling soldier dies.</summary>
    public const int OutOfField = 17;
    /// <summary>Trap gate volumes.</summary>
    public const int TrapGate = 18;
    /// <summary>The perception spheres of the player's and the enemy's soldiers, which only ever look at the other side.</summary>
    public const int PlayerRange = 19;
    public const int EnemyRange = 20;
    /// <summary>Special shots (kingo bullets, ice, flame, tornadoes).</summary>
    public const int Shot = 21;
    /// <summary>Walls a tornado vanishes in.</summary>
    public const int TornadoStop = 22;

    public static int SoldierOf(bool player) => player ? PlayerSoldier : EnemySoldier;
    public static int CastleOf(bool player) => player ? PlayerCastle : EnemyCastle;
    public static int RangeOf(bool player) => player ? PlayerRange : EnemyRange;
}
