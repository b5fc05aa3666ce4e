/*
 * Initialises the social SDK from the registered instance; a duplicate returns before doing so.
 */
namespace DiceSiege;

/// <summary>Initialises the social SDK.</summary>
public class SocialSdkHelper : MonoSingleton<SocialSdkHelper>
{
    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        SocialSdk.Init();
    }
}
