namespace DiceSiege;

/// <summary>What a JSON value is to the table reader: the kinds it tells apart.</summary>
public enum ConfigValueKind
{
    None = 0,
    String,
    /// <summary>An integer that fits 32 bits.</summary>
    Int,
    /// <summary>An integer that does not fit 32 bits.</summary>
    Long,
    /// <summary>A number written with a fraction or an exponent.</summary>
    Float,
    Bool,
    Object,
    Array,
    Null,
}
