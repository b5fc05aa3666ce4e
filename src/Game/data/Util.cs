using System.Globalization;
using Engine.Platform;

namespace DiceSiege;

/// <summary>Small list and event helpers.</summary>
public static class Util
{
    /// <summary>The parts of <paramref name="str"/> between separators, empty parts included; an empty list for no text.</summary>
    public static List<string> StrToStrList(string? str, char separator) =>
        string.IsNullOrEmpty(str) ? new List<string>() : str.Split(separator).ToList();

    public static List<string> StrToStrList(string? str, string separator) =>
        string.IsNullOrEmpty(str) ? new List<string>() : str.Split(separator).ToList();

    /// <summary>Each part as an int, 0 for a part that is not a number; an empty list for no text.</summary>
    public static List<int> StrToIntList(string? str, char separator) => StrToStrList(str, separator).Select(ToInt).ToList();

    public static List<int> StrToIntList(string? str, string separator) => StrToStrList(str, separator).Select(ToInt).ToList();

    /// <summary>A new list with the same elements in random order: each element in turn goes to a
    /// uniformly random place among the positions 0 to the new list's length.</summary>
    public static List<T> RandomSortList<T>(List<T> ListT)
    {
        var result = new List<T>(ListT.Count);
        foreach (var item in ListT) result.Insert(Rng.Range(0, result.Count + 1), item);
        return result;
    }

    /// <summary>Adds a click handler that calls <paramref name="callBack"/> with <paramref name="parameter"/>;
    /// pass the button's add-listener, e.g. <c>Util.ButtonAddListening(button.onClick.AddListener, OnPick, 2)</c>.</summary>
    public static void ButtonAddListening<T>(Action<Action> button, Action<T> callBack, T parameter) =>
        button(() => callBack(parameter));

    /// <summary>Adds a pointer-down handler that calls <paramref name="callBack"/> with <paramref name="parameter"/>,
    /// ignoring the event data; pass the entry's add-callback.</summary>
    public static void PointerDownAddListening<TEventData, T>(Action<Action<TEventData>> entry, Action<T> callBack, T parameter) =>
        entry(_ => callBack(parameter));

    private static int ToInt(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
