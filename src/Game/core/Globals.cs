using System.Collections;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The service registry: the five named managers, the routine starter, the message bus, the
/// effect pool, the frame-tick list and the battle state.
/// </summary>
public class Globals
{
    public enum GameType
    {
        Stop = 0,
        GameIng = 1,
        GameOver = 2,
        GameReday = 3,
        GameFail = 4,
        GameWin = 5,
    }

    // One registry per run: a new runtime starts with a fresh one.
    private static readonly Engine.PerRun<Globals> s_instance = new(static () => new Globals());

    static Globals()
    {
        GameState.OnReset(s_instance.Forget);
    }

    public string CurTimeString = "";
    public int Gold;
    public int IsFristIos;
    public GameType curGameType = GameType.Stop;
    /// <summary>The frame-tick fan-out. A multicast delegate gives the list's rules: handlers are equal by
    /// target and method, removal takes the most recent occurrence, and a tick works on the list as it
    /// stood when the tick began.</summary>
    public FloatValueHandler? update;
    public Component? m_mono;
    public Dictionary<string, ManagerBase>? m_managerdic;
    public LoadingView? mloadingView;

    public CoroutineHelper CoroutineHelper { get; set; } = null!;
    public MsgMng MsgMng { get; set; } = null!;
    public EffectManager EffectMng { get; set; } = null!;

    public static Globals Instance => s_instance.Value!;

    public GameType CurGameType
    {
        get => curGameType;
        set => curGameType = value;
    }

    public TimerManager? timerManager => Get<TimerManager>(AppConst.TimerManager);
    public UIManager? uiManager => Get<UIManager>(AppConst.UIManager);
    public AudioManager? audioManager => Get<AudioManager>(AppConst.AudioManager);
    public AssetsManager? assetsManager => Get<AssetsManager>(AppConst.AssetsManager);
    public ConfigManager? configManager => Get<ConfigManager>(AppConst.ConfigManager);

    private T? Get<T>(string key) where T : ManagerBase =>
        m_managerdic != null && m_managerdic.TryGetValue(key, out var m) ? m as T : null;

    /// <summary>Builds the managers and services, starts the timers and then loads the battle scene.</summary>
    public void Init(Component mono)
    {
        m_mono = mono;
        var uiRoot = UIRoot.Instance;
        m_managerdic = new Dictionary<string, ManagerBase>
        {
            [AppConst.TimerManager] = new TimerManager(),
        };
        m_managerdic[AppConst.UIManager] = new UIManager(uiRoot.Transform);
        m_managerdic[AppConst.AudioManager] = new AudioManager(uiRoot.Owner);
        m_managerdic[AppConst.AssetsManager] = new AssetsManager();
        m_managerdic[AppConst.ConfigManager] = new ConfigManager();
        CoroutineHelper = new CoroutineHelper(mono);
        MsgMng = new MsgMng();
        EffectMng = new EffectManager();
        foreach (var manager in m_managerdic.Values) manager.Init();
        timerManager!.Play();
        mono.StartCoroutine(ChangeSceneEvent());
    }

    public void Update(float deltaTime)
    {
        update?.Invoke(deltaTime);
    }

    public void Depose()
    {
        if (m_managerdic == null) return;
        foreach (var manager in m_managerdic.Values) manager.Depose();
    }

    public IEnumerator ChangeSceneEvent()
    {
        yield return new WaitForSeconds(0.2f);
        // The tables load one a frame; with long frames 0.2 s is over before they are in, and the
        // battle cannot be built without them. A failed load is reported by the loader and the
        // battle is never built.
        while (!ConfigManager.IsLoaded)
        {
            if (ConfigManager.LoadError != null) yield break;
            yield return null;
        }
        SceneManager.LoadScene(GameScenes.Battle);
    }
}
