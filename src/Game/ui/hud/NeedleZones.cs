namespace DiceSiege;

/// <summary>
/// The win page's multiplier bar: six borders, compared with the needle's anchored x, split its
/// travel into seven zones marked ×2, ×3, ×4, ×5, ×4, ×3, ×2 from left to right.
/// </summary>
public static class NeedleZones
{
    /// <summary>The zone borders, left to right; a border belongs to the zone on its right.</summary>
    public static readonly IReadOnlyList<int> Borders = new[] { -243, -152, -67, 65, 151, 239 };

    public static readonly IReadOnlyList<int> Multipliers = new[] { 2, 3, 4, 5, 4, 3, 2 };

    /// <summary>Child paths of the zone labels under the bar, left to right.</summary>
    public static readonly IReadOnlyList<string> LabelPaths = new[]
    {
        "L2X/Text", "L3X/Text", "L4X/Text", "L5X/Text", "R4X/Text", "R3X/Text", "R2X/Text",
    };

    /// <summary>Left and right ends of the needle's swing (local x).</summary>
    public const float SwingLeft = -321f;
    public const float SwingRight = 316.7f;

    /// <summary>Seconds per leg of the swing.</summary>
    public const float LegSeconds = 2f;

    /// <summary>The index (0 to borders.Count) of the first zone whose test holds for <paramref name="x"/>.</summary>
    public static int ZoneOf(float x, IReadOnlyList<int> borders)
    {
        for (int i = 0; i < borders.Count; i++)
            if (x < borders[i]) return i;
        return borders.Count;
    }

    /// <summary>The multiplier of a zone; zones past the table count as the last one.</summary>
    public static int MultiplierOf(int zone) => Multipliers[System.Math.Clamp(zone, 0, Multipliers.Count - 1)];
}
