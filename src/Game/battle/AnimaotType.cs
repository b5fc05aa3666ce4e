namespace DiceSiege;

/// <summary>A fighter's animation states; each plays the state of the same name in lower case.</summary>
public enum AnimaotType
{
    Stand = 0,
    Run = 1,
    Attack = 2,
    Die = 3,
}
