using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;

namespace DiceSiege.Tests.Hud;

/// <summary>
/// A HUD made from its real UI asset under a real UI root, with the built-in tables (or a stage
/// table of a given size), the roster prepared, the network reachable and a scripted pointer.
/// The ad SDK is not started unless asked, so ads answer only when a test makes them.
/// </summary>
public sealed class HudScope : IDisposable
{
    public GameTestRuntime G { get; }
    public ScriptedInput Pointer { get; } = new();
    public GameView View { get; }

    /// <summary>Messages the HUD sent, in order, with their first argument (if any).</summary>
    public List<(MsgTypeEnum type, object? arg)> Sent { get; } = new();

    /// <param name="onCreated">Runs once the HUD exists and before its first frame, as the level build does when it sends the castle positions.</param>
    public HudScope(Action? beforeStart = null, int? stageRows = null, bool startAds = false, AdNetworkMode adMode = AdNetworkMode.Ok, bool noticeSeen = true,
        Action<GameView>? onCreated = null)
    {
        G = new GameTestRuntime();
        // The ad network's answer is a setting of the run, so it is set on the test's runtime.
        AdNetworkSimulation.Mode = adMode;
        Device.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Globals.Instance.MsgMng = new MsgMng();
        ConfigMng.Init(new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>
        {
            [ConfigTypeEnum.Constant] = Table<ConstantConfig>("Constant"),
            [ConfigTypeEnum.Soldiers] = Table<SoldiersConfig>("Soldiers"),
            [ConfigTypeEnum.Stage] = stageRows is { } n ? Stages(n) : Table<StageConfig>("Stage"),
        });
        RoleInfo.Instance.OpenStart();
        AssetStore.RegisterFactory("UtilityUI/NoNetWarningUI", () =>
        {
            var t = SceneObject.CreateTemplate("NoNetWarningUI");
            t.AddComponent<NoNetWarningUI>();
            return t;
        });
        foreach (var type in new[] { MsgTypeEnum.AddChangNeiRole, MsgTypeEnum.AddGame_level_n, MsgTypeEnum.ShowMySwordsmanList, MsgTypeEnum.ShowMyArcherList, MsgTypeEnum.ShowMyCavalryList })
            MsgMng.AddListener(type, m => Sent.Add((type, m.Args.Length > 0 ? m.Args[0] : null)));

        if (startAds)
        {
            _ = AdMediationHelper.Instance;
            RunUntil(() => MediationSdk.IsSdkInitialized, 5);
            G.Frames(1);
        }
        // Most tests are past the first-use notice, which would cover the screen.
        if (noticeSeen) Prefs.SetInt(PreferenceKeys.KV_ios, 1);
        beforeStart?.Invoke();
        new SceneObject("UIRoot").AddComponent<UIRoot>();
        ContentCatalog.RegisterAll();
        UIRoot.Instance.ShowGameViewUI(null);
        View = UIRoot.Instance.FindUI<GameView>() ?? throw new InvalidOperationException("no HUD was made");
        onCreated?.Invoke(View);
        Input.Source = Pointer;
        G.Frames(1);
    }

    private static Dictionary<int, ConfigDataBase> Table<T>(string name) where T : ConfigDataBase =>
        ConfigMng.Parse(AssetStore.Load("ConfigJson/" + name), typeof(T));

    /// <summary>A stage table of <paramref name="n"/> rows; row i pays 10·i for a win and i for a loss.</summary>
    public static Dictionary<int, ConfigDataBase> Stages(int n)
    {
        var rows = string.Join(",", Enumerable.Range(1, n).Select(i =>
            $$"""{"id": {{i}}, "exp": 1, "gold": {{10 * i}}, "failGlod": {{i}}, "levelNumber": 1, "soldiersValue": [1, 0, 0]}"""));
        return ConfigMng.Parse("[" + rows + "]", typeof(StageConfig));
    }

    public GameData Record => User.Instance.Data;

    public void Frames(int n) => G.Frames(n);

    public void RunFor(double seconds) => G.RunFor(seconds);

    public void RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = G.Rt.TimeD + maxSeconds;
        while (!done())
        {
            Assert.True(G.Rt.TimeD < end, $"condition not reached within {maxSeconds} s of game time");
            G.Frames(1);
        }
    }

    public BotButton? Button(string name) => View.BotButtons().Where(b => b.Name == name).Select(b => (BotButton?)b).FirstOrDefault();

    /// <summary>Presses and releases the pointer over a button, as a player does; it must be on screen and reachable.</summary>
    public void Press(string name)
    {
        var b = Button(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not on screen");
        Assert.True(b.Interactable, $"{name} cannot be pressed now");
        Pointer.Position = b.ScreenRect.Center;
        G.Frames(1);
        Pointer.Press();
        G.Frames(1);
        Pointer.Release();
        G.Frames(1);
        Pointer.Position = new Vector2(-100, -100);
    }

    public bool Active(SceneObject o) => o.ActiveInHierarchy;

    public int Count(MsgTypeEnum type) => Sent.Count(s => s.type == type);

    /// <summary>Ends the battle as a castle's fall does.</summary>
    public void EndBattle(bool win)
    {
        Globals.Instance.curGameType = win ? Globals.GameType.GameWin : Globals.GameType.GameFail;
        MsgMng.Dispatch(MsgTypeEnum.GameOverEvent);
    }

    public IEnumerable<AnalyticsProgressionEvent> Progression => AnalyticsSdk.Events.OfType<AnalyticsProgressionEvent>();

    public void Dispose()
    {
        G.Dispose();
        AdNetworkSimulation.Restore();
    }
}
