using System.Globalization;

namespace DiceSiege;

/// <summary>
/// The player's current level as the ad code names it (ad placements, error texts). Set at start-up
/// to read the player record; until then it answers the level of a new record.
/// </summary>
public static class AdPlacementLevel
{
    // The player record's level once it exists; a new record's level before that.
    private static readonly Func<int> NewRecordLevel = static () => User.HasInstance ? User.Instance.Data.level : 1;

    static AdPlacementLevel()
    {
        GameState.OnReset(() => Source = NewRecordLevel);
    }

    public static Func<int> Source { get; set; } = NewRecordLevel;

    public static int Current => Source();

    /// <summary>The level in decimal, as every ad event's placement.</summary>
    public static string Placement => Current.ToString(CultureInfo.InvariantCulture);
}
