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

    // Each run's own, so a run's start-up never reads another run's record.
    private static readonly Engine.PerRunValue<Func<int>> s_source = new(NewRecordLevel);

    static AdPlacementLevel()
    {
        GameState.OnReset(s_source.Reset);
    }

    public static Func<int> Source { get => s_source.Value; set => s_source.Value = value; }

    public static int Current => Source();

    /// <summary>The level in decimal, as every ad event's placement.</summary>
    public static string Placement => Current.ToString(CultureInfo.InvariantCulture);
}
