namespace DiceSiege;

/// <summary>The ad-mediation SDK wrapper.</summary>
public class AdMediationHelper : MonoSingleton<AdMediationHelper>
{
}
