using System.Text.RegularExpressions;

namespace DiceSiege;

/// <summary>Small numeric helpers. (Inside the game's namespace this name hides System.Math.)</summary>
public static partial class Math
{
    // Each run's own, on at the start.
    private static readonly Engine.PerRunValue<bool> s_isShock = new(true);

    public static bool isShock { get => s_isShock.Value; set => s_isShock.Value = value; }

    static Math()
    {
        GameState.OnReset(s_isShock.Reset);
    }

    public static bool IsShock
    {
        get => isShock;
        set => isShock = value;
    }

    /// <summary>True for an optional sign, digits, at most one point and digits; so "", "+" and "." count.</summary>
    public static bool IsNumeric(string? value) => value != null && NumericPattern().IsMatch(value);

    // ECMAScript digits: only 0-9, not every Unicode decimal digit.
    [GeneratedRegex(@"^[+-]?\d*[.]?\d*$", RegexOptions.ECMAScript)]
    private static partial Regex NumericPattern();
}
