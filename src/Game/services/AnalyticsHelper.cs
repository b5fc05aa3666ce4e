namespace DiceSiege;

/// <summary>The analytics SDK wrapper.</summary>
public class AnalyticsHelper : MonoSingleton<AnalyticsHelper>
{
}
