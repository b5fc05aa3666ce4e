/*
 * Holds the colours that the sprite painters and the loading gradient share, parsed from hex
 * strings once, when the class is first used. Light and dark partners are meant to be passed
 * together as a shape's first and second colour, as BlueLight and BlueDark are on the castle
 * roofs. Changing one value recolours unrelated art: BlueDark is also the badge rim and the
 * horse's eye.
 */
using Engine.Rendering;

namespace DiceSiege;

/// <summary>The colours of the game's drawn art and screens.</summary>
public static class Palette
{
    public static readonly Color Blue = Color.FromHex("#2F7BEA");
    public static readonly Color BlueLight = Color.FromHex("#5FA8FF");
    public static readonly Color BlueDark = Color.FromHex("#163E8C");
    public static readonly Color Navy = Color.FromHex("#0F2557");
    public static readonly Color Red = Color.FromHex("#E5484D");
    public static readonly Color RedDark = Color.FromHex("#8E1F25");
    public static readonly Color Green = Color.FromHex("#3DBE5A");
    public static readonly Color GreenDark = Color.FromHex("#1F7A35");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#B7791F");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Stone = Color.FromHex("#B9C0CC");
    public static readonly Color StoneDark = Color.FromHex("#7D8696");
    public static readonly Color Wood = Color.FromHex("#7A4A26");
    public static readonly Color SkyTop = Color.FromHex("#3E8EF0");
    public static readonly Color SkyBottom = Color.FromHex("#BFE4FF");
    public static readonly Color Ink = Color.FromHex("#14213D");
}
