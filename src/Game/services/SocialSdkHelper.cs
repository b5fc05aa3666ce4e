namespace DiceSiege;

/// <summary>The social SDK wrapper.</summary>
public class SocialSdkHelper : MonoSingleton<SocialSdkHelper>
{
}
