using System.Collections;
using Engine.Platform;
using Engine.Timing;

namespace DiceSiege;

/// <summary>The start-up component of the first scene: creates the SDK wrappers, loads the player record,
/// hides the splash, builds the registry, and forwards every frame's time to the tick list.</summary>
public class Init : MonoSingleton<Init>
{
    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        _ = AdMediationHelper.Instance;
    }

    protected override void Start()
    {
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(0.5f);
        Time.TargetFrameRate = 60;
        _ = AnalyticsHelper.Instance;
        _ = AttributionHelper.Instance;
        _ = SocialSdkHelper.Instance;
        User.Instance.load();
        yield return new WaitForSeconds(0.5f);
        Log.Info("开始进入游戏");
        UIRoot.Instance.Splash?.SetActive(false);
        Globals.Instance.Init(this);
    }

    protected override void Update()
    {
        var g = Globals.Instance;
        if (g.update != null) g.update(Time.DeltaTime);
    }
}
