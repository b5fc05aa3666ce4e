/*
 * Names the gate kinds that TrapMng deals out and maps to templates.
 */
namespace DiceSiege;

/// <summary>Trap gate kinds.</summary>
public enum TrapType
{
    x2 = 0,
    big = 1,
    baguazhen = 2,
    kingo = 3,
    ice = 4,
    flame = 5,
    wind = 6,
}
