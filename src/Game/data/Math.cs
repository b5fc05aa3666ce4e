using System.Text.RegularExpressions;

namespace DiceSiege;

/// <summary>Small numeric helpers. (Inside the game's namespace this name hides System.Math.)</summary>
public static partial class Math
{
    public static bool isShock = true;

    static Math()
    {
        GameState.OnReset(() => isShock = true);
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
