using Engine.UI;

namespace DiceSiege;

/// <summary>The colours of the game's drawn art and screens.</summary>
public static class Palette
{
    public static readonly UiColor Blue = UiColor.Hex("#2F7BEA");
    public static readonly UiColor BlueLight = UiColor.Hex("#5FA8FF");
    public static readonly UiColor BlueDark = UiColor.Hex("#163E8C");
    public static readonly UiColor Navy = UiColor.Hex("#0F2557");
    public static readonly UiColor Red = UiColor.Hex("#E5484D");
    public static readonly UiColor RedDark = UiColor.Hex("#8E1F25");
    public static readonly UiColor Green = UiColor.Hex("#3DBE5A");
    public static readonly UiColor GreenDark = UiColor.Hex("#1F7A35");
    public static readonly UiColor Gold = UiColor.Hex("#FFC83D");
    public static readonly UiColor GoldDark = UiColor.Hex("#B7791F");
    public static readonly UiColor Cream = UiColor.Hex("#FFF6E0");
    public static readonly UiColor Stone = UiColor.Hex("#B9C0CC");
    public static readonly UiColor StoneDark = UiColor.Hex("#7D8696");
    public static readonly UiColor Wood = UiColor.Hex("#7A4A26");
    public static readonly UiColor SkyTop = UiColor.Hex("#3E8EF0");
    public static readonly UiColor SkyBottom = UiColor.Hex("#BFE4FF");
    public static readonly UiColor Ink = UiColor.Hex("#14213D");
}
