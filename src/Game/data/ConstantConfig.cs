namespace DiceSiege;

/// <summary>One named constant; the reader parses <see cref="Value"/> itself.</summary>
public class ConstantConfig : ConfigDataBase
{
    public string? Name => Get<string>("name");
    public string? Value => Get<string>("value");
}
