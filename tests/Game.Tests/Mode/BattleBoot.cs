using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;

namespace DiceSiege.Tests.Mode;

/// <summary>
/// The whole game started from its first scene up to the ready battle: a saved player record and
/// Constant rows replaced through the data folder (as a downloaded table would be), the network
/// reachable, a scripted pointer, and every message the battle controller sends recorded from
/// before the battle scene is built.
/// </summary>
public sealed class BattleBoot : IDisposable
{
    /// <summary>Messages heard, in order, with their arguments.</summary>
    public List<(MsgTypeEnum type, object?[] args)> Heard { get; } = new();

    public GameTestRuntime G { get; }
    public ScriptedInput Pointer { get; } = new();
    public GameModeBase Mode { get; }

    private static readonly MsgTypeEnum[] Recorded =
    {
        MsgTypeEnum.CreaterUIZuoBiao, MsgTypeEnum.SetMyRoleIconList, MsgTypeEnum.SetLingJiangRoleInfoEvent,
        MsgTypeEnum.ShootSetRoleEvent, MsgTypeEnum.GameOverEvent, MsgTypeEnum.AddChangNeiRole, MsgTypeEnum.AddGame_level_n,
    };

    public BattleBoot(GameData? record = null, IReadOnlyDictionary<int, string>? constants = null, int seed = 1)
    {
        G = new GameTestRuntime(seed);
        Device.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // Past the first-use notice, which would cover the start button.
        Prefs.SetInt(PreferenceKeys.KV_ios, 1);
        if (record != null) Prefs.SetString(PreferenceKeys.SaveData, record.ToJson());
        if (constants != null) WriteConstants(constants);
        Pointer.Position = Away;
        Input.Source = Pointer;

        G.Boot();
        RunUntil(() => Globals.Instance.MsgMng != null, 2);
        foreach (var type in Recorded)
            MsgMng.AddListener(type, m => Heard.Add((type, m.Args.Select(Snapshot).ToArray())));
        RunUntil(() => G.Rt.ActiveScene == GameScenes.Battle && SceneObject.FindObjectOfType<GameModeBase>() != null, 3);
        Mode = SceneObject.FindObjectOfType<GameModeBase>()!;
        Assert.Equal(Globals.GameType.GameReday, Globals.Instance.CurGameType);
        G.Frames(2);
    }

    private static readonly Vector2 Away = new(-100, -100);

    // The queue is sent as the live list; keep what it held when it was sent.
    private static object? Snapshot(object? arg) => arg is List<int> list ? list.ToList() : arg;

    /// <summary>The built-in Constant table with some values replaced, saved where the loader looks first.</summary>
    private void WriteConstants(IReadOnlyDictionary<int, string> values)
    {
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(AssetStore.ContentRoot, "ConfigJson", "Constant.json")))!.AsArray();
        foreach (var row in rows)
            if (values.TryGetValue((int)row!["id"]!, out var v)) row["value"] = v;
        var dir = Path.Combine(G.DataDir, "ConfigJson");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Constant"), rows.ToJsonString());
    }

    public GameView Hud => UIRoot.Instance.FindUI<GameView>() ?? throw new InvalidOperationException("no HUD");

    public MyBattery Player => Mode.m_myBattery!;
    public NpcBattery Enemy => Mode.m_npcBattery!;

    public IEnumerable<object?[]> Sent(MsgTypeEnum type) => Heard.Where(h => h.type == type).Select(h => h.args);

    public int Count(MsgTypeEnum type) => Heard.Count(h => h.type == type);

    public void Frames(int n, float dt = 1f / 60f) => G.Frames(n, dt);

    public void RunFor(double seconds, float dt = 1f / 60f) => G.RunFor(seconds, dt);

    public void RunUntil(Func<bool> done, double maxSeconds, float dt = 1f / 60f)
    {
        var end = G.Rt.TimeD + maxSeconds;
        while (!done())
        {
            Assert.True(G.Rt.TimeD < end, $"condition not reached within {maxSeconds} s of game time");
            G.Frames(1, dt);
        }
    }

    /// <summary>Presses and releases the pointer over a HUD button, as a player does.</summary>
    public void Press(string button)
    {
        var b = Hud.BotButtons().FirstOrDefault(x => x.Name == button);
        Assert.True(b.Name == button, $"{button} is not on screen");
        Assert.True(b.Interactable, $"{button} cannot be pressed now");
        Pointer.Position = b.ScreenRect.Center;
        G.Frames(1);
        Pointer.Press();
        G.Frames(1);
        Pointer.Release();
        G.Frames(1);
        Pointer.Position = Away;
    }

    /// <summary>The HUD's start button: the battle controller builds the queues, the state becomes GameIng.</summary>
    public void Start()
    {
        Press(nameof(GameView.startGameBtn));
        Assert.Equal(Globals.GameType.GameIng, Globals.Instance.CurGameType);
    }

    /// <summary>Both castles stand however long a crowd is watched fighting.</summary>
    public void CastlesHold()
    {
        Mode.npcCastieObj!.Life = 100_000;
        Mode.heroCastieObj!.Life = 100_000;
    }

    /// <summary>The middle of the player's half of the field, where a throw lands on open ground.</summary>
    public static readonly Vector3 OpenGround = new(FieldPlan.PlayerCastle.X, 0, 2f);

    /// <summary>One throw of the player's loaded die toward a point of the field (open ground unless
    /// told): press, drag the marker there at 20 pixels a unit, release.</summary>
    public void Throw(Vector3? target = null)
    {
        var launcher = Player;
        var parent = launcher.EndObj!.Transform.Parent;
        var from = parent?.InverseTransformPoint(launcher.Transform.Position) ?? launcher.Transform.Position;
        var to = target ?? OpenGround;
        to = parent?.InverseTransformPoint(to) ?? to;
        var drag = new Vector2(to.X - from.X, to.Z - from.Z) * MyBattery.PixelsPerUnit;
        // Where the bot drags from: the middle of the field, clear of the HUD's buttons. A frame
        // with the button up first: a press right after a HUD click still belongs to the UI.
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        Pointer.Position = at;
        G.Frames(1);
        Pointer.Press();
        G.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            Pointer.Position = at + drag * (i / 4f);
            G.Frames(1);
        }
        Pointer.Release();
        G.Frames(1);
        Pointer.Position = Away;
    }

    /// <summary>One soldier of every kind on the field (a swordsman and a horseman of the player's, an enemy archer), two frames on: everything a battle draws.</summary>
    public void ShowEveryKind()
    {
        SceneObject.Instantiate(SoldiersTemplates.BuildSwordsman(true));
        SceneObject.Instantiate(SoldiersTemplates.BuildArcher(false));
        SceneObject.Instantiate(SoldiersTemplates.BuildCavalry(true));
        Frames(2);
    }

    /// <summary>A copy of the player's template die, as the battle loop loads it, lying at <paramref name="at"/>, makes its soldiers there.</summary>
    public List<Role> DieMakes(Vector3 at, SoldiersEnum kind, int count) => SideMakes(true, at, kind, count);

    /// <summary>The soldiers a copy of the player's (or the enemy's) real die makes at <paramref name="at"/>.</summary>
    public List<Role> SideMakes(bool player, Vector3 at, SoldiersEnum kind, int count)
    {
        var side = RoleInfo.Instance.TeamCountDic[player];
        int before = side.Count;
        var die = (player ? Mode.m_myDice : Mode.m_npcDice)!.Clone();
        die.Transform.Position = at;
        die.CurSoldiersType = kind;
        die.CreateRole(count);
        SceneObject.Destroy(die.Owner);
        return side.Skip(before).ToList();
    }

    /// <summary>A middle click in a game started with "--dev" (the shortcuts are off otherwise).</summary>
    public void ClickMiddle(bool dev = true)
    {
        DevShortcuts.Enabled = dev;
        Pointer.Press(2);
        G.Frames(1);
        Pointer.Release(2);
        G.Frames(1);
    }

    public static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"rotation {actual} is not {expected}");

    public static void SamePosition(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"position {actual} is not {expected}");

    public void Dispose() => G.Dispose();
}
