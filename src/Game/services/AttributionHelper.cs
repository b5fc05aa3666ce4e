namespace DiceSiege;

/// <summary>The attribution SDK wrapper.</summary>
public class AttributionHelper : MonoSingleton<AttributionHelper>
{
}
