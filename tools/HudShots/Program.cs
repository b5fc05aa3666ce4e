using System.Globalization;
using System.Numerics;
using DiceSiege;
using Engine;
using Engine.Host;
using Engine.Platform;
using Engine.Rendering;
using Engine.Samples;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;

// Shows the battle HUD in one of its states over a stand-in battlefield and writes a screenshot:
//   xvfb-run -s "-screen 0 1280x1024x24" dotnet run --project tools/HudShots -- <state> <file.png> [seconds] [WxH]
// states: main, battle, pause, win, loss, unlock, notice, settings, wait, offline
var state = args.Length > 0 ? args[0] : "main";
var shot = args.Length > 1 ? args[1] : null;
double at = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 2.5;
var size = args.Length > 3 ? args[3].Split('x').Select(int.Parse).ToArray() : new[] { 450, 1000 };

var data = Path.Combine(Path.GetTempPath(), "hudshots-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
DataFolder.Path = data;
Device.LaunchOpener = false;
Device.ForceOffline = state == "offline";
Log.ToConsole = true;

using var rt = Runtime.Create();
var options = new HostOptions { Width = size[0], Height = size[1], Title = "hud shots", ScreenshotFile = shot, ScreenshotAt = at };
Screen.Width = options.Width;
Screen.Height = options.Height;
GameState.ResetAll();
GameSystems.Register(rt);

Globals.Instance.MsgMng = new MsgMng();
var tables = new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>
{
    [ConfigTypeEnum.Constant] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Constant"), typeof(ConstantConfig)),
    [ConfigTypeEnum.Soldiers] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Soldiers"), typeof(SoldiersConfig)),
    [ConfigTypeEnum.Stage] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Stage"), typeof(StageConfig)),
};
ConfigMng.Init(tables);
RoleInfo.Instance.OpenStart();

// The player: level 5, some gold, a few upgrades.
var player = User.Instance.Data;
player.level = 5;
player.currentStageId = 5;
player.gold = state == "main" ? 150 : 60;
player.SwordsmanLv = 3;
player.CdLv = 2;
User.Instance.save();
if (state != "notice") Prefs.SetInt(PreferenceKeys.KV_ios, 1);

ContentCatalog.RegisterAll();
var handles = DemoScene.Build(60);
var ui = new SceneObject("UIRoot").AddComponent<UIRoot>();
// Without the ad SDK the interstitial never comes, which is what the result and waiting shots need.
if (state is "main" or "battle" or "pause" or "notice" or "settings" or "offline") _ = AdMediationHelper.Instance;
ui.ShowGameViewUI(handles.Camera);

var driver = new SceneObject("driver").AddComponent<ShotDriver>();
driver.State = state;
driver.Castles = (new Vector3(0, 0, -DemoScene.FieldDepth / 2 + 2.5f), new Vector3(0, 0, DemoScene.FieldDepth / 2 - 2.5f));
return FrameLoop.Run(rt, options);

sealed class ShotDriver : Behaviour
{
    public string State = "main";
    public (Vector3 player, Vector3 enemy) Castles;
    private int _frame;

    protected override void Update()
    {
        // The pause menu holds the game's time, and the shot is timed in game time: let it run on.
        if (State == "pause" && _frame == 6) Engine.Timing.Time.TimeScale = 1;
        if (++_frame != 3) return;
        var view = UIRoot.Instance.FindUI<GameView>()!;
        MsgMng.Dispatch(MsgTypeEnum.CreaterUIZuoBiao, Castles.player, Castles.enemy);
        switch (State)
        {
            case "battle":
                view.startGameEvent();
                MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, new List<int> { 0, 1 });
                MsgMng.Dispatch(MsgTypeEnum.SetHpImage, true, 0.72f);
                MsgMng.Dispatch(MsgTypeEnum.SetHpImage, false, 0.38f);
                break;
            case "win":
            case "unlock":
            case "loss":
                // The ad SDK is not started here, so the interstitial never comes: answer for it.
                view.startGameEvent();
                MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, 0.4f, 3, State == "unlock");
                Globals.Instance.curGameType = State == "loss" ? Globals.GameType.GameFail : Globals.GameType.GameWin;
                view.ResultView(null!);
                view.OpenShowReultInAd(true);
                break;
            case "settings":
                view.IsOpenSetObjEvent();
                break;
            case "pause":
                view.startGameEvent();
                MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, new List<int> { 0, 1 });
                view.GetComponent<HudKeys>()!.Escape();
                break;
            case "wait":
                view.startGameEvent();
                view.ResultView(null!);
                break;
        }
    }
}
