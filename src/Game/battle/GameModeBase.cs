/*
 * Builds the current stage's level and runs its battle: Awake opens the view, creates the level
 * and then subscribes to messages that drive the rest. Those messages respawn starting soldiers,
 * deal both troop queues, fill the team lists, or destroy the level and build it again. While the
 * state is GameIng, Update runs one cool-down shared by both sides, and at its end tops up the
 * launchers with dice cloned from stored prototypes. Queue entries are numbers from zero that are
 * cast to SoldiersEnum, the head being the next kind. The queues must be dealt before Update first
 * ends a cool-down, because it reads the player's head.
 */
using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The battle controller: builds the level of the player's stage row, owns both launchers, both
/// castles and both troop queues, and runs the launcher cool-down cycle every frame.
/// </summary>
public class GameModeBase : Behaviour
{
    public StageConfig? m_levelcfg;
    /// <summary>
    /// Refilled by InitCardOrder with 1 to the number of unlocked kinds; in this class only its
    /// Count matters, as the upper bound for random draws into m_myRoleList.
    /// </summary>
    public List<int> roleIdList = new();
    public List<int> roleNpcIdList = new();
    public SceneObject? unitComponent;
    public MyBattery? m_myBattery;
    public NpcBattery? m_npcBattery;
    public Material? m_myCdShader;
    public Material? m_npcCdShader;
    /// <summary>
    /// Cool-down length in seconds. Init replaces this default with Constant row 5 less the
    /// player's reduction, and m_cdJianGe must be recomputed whenever it changes.
    /// </summary>
    public float m_cdTime = 5;
    /// <summary>
    /// The prototype dice of the two launchers: Update clones them for each new throw, so they have
    /// to outlive the dice in play.
    /// </summary>
    public Dice? m_npcDice;
    public Dice? m_myDice;
    public SceneObject? Game_leve_Obj;
    public Quaternion MyDicRotation;
    public Quaternion NpcDicRotation;
    public CastleRole? npcCastieObj;
    public CastleRole? heroCastieObj;
    public SceneObject? MyArcherListObj, MySwordsmanListObj, MyCavalryListObj;
    public SceneObject? NpcArcherListObj;
    public SceneObject? m_myAObj, m_mySObj, m_myCObj;
    public SceneObject? m_npcAObj;
    public ConstantConfig? m_initCdConfig;
    /// <summary>
    /// Seconds elapsed in the current cool-down; Update adds the frame time and sets it back to 0
    /// when the cycle ends.
    /// </summary>
    public float m_cdRun;
    public float m_value;
    /// <summary>
    /// Degrees the cool-down dial turns per second, 360 / m_cdTime: a 5 s cool-down gives 72, so
    /// after 2 s the dial stands at 360 - 2 * 72 = 216.
    /// </summary>
    public float m_cdJianGe;
    public float m_npcShootCd = 2.8f;
    /// <summary>
    /// True until the enemy has been released in the current cycle, which limits it to one release
    /// per cool-down; its state at the end of the cycle also decides whether the enemy queue moves
    /// on.
    /// </summary>
    public bool m_isNpcShoot = true;
    /// <summary>
    /// The player's troop queue: distinct numbers from 0 to the unlocked count less one. The head
    /// goes to the next die and returns to the tail after the throw.
    /// </summary>
    public List<int> m_myRoleList = new();
    public List<int> m_npcRoleList = new();

    // found level objects
    private SceneObject? _myLine, _npcLine, _endBluePos, _endRedPos, _rSoldiers, _bSoldiers;

    private static ConstantConfig Constant(int id) =>
        ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, id) ?? throw new InvalidOperationException($"Constant row {id} is missing");

    /// <summary>
    /// Turns a missing level object into an immediate error that names the path, so a badly built
    /// level fails during set-up and not later in the battle.
    /// </summary>
    private static SceneObject Child(SceneObject root, string path) =>
        root.FindChild(path) ?? throw new InvalidOperationException($"the level has no child \"{path}\"");

    /// <summary>
    /// Listeners are added last because their handlers read level objects such as m_myAObj, which
    /// exist only after CreateGameScaneObj has run.
    /// </summary>
    protected override void Awake()
    {
        Globals.Instance.audioManager?.PlayBG(AppConst.bgmMusic);
        m_initCdConfig = Constant(5);
        RoleInfo.Instance.OpenStart();
        CreateMainView();
        CreateGameScaneObj();
        MsgMng.AddListener(MsgTypeEnum.AddChangNeiRole, AddChangNeiRole);
        MsgMng.AddListener(MsgTypeEnum.AddGame_level_n, DeadGameLv);
        MsgMng.AddListener(MsgTypeEnum.ShowMyArcherList, ShowMyArcherList);
        MsgMng.AddListener(MsgTypeEnum.ShowMySwordsmanList, ShowMySwordsmanList);
        MsgMng.AddListener(MsgTypeEnum.ShowMyCavalryList, ShowMyCavalryList);
        MsgMng.AddListener(MsgTypeEnum.ShowNpcRoleList, ShowNpcRoleList);
        MsgMng.AddListener(MsgTypeEnum.ShootSetRoleEvent, ShootSetRoleEvent);
    }

    public void CreateMainView()
    {
        Globals.Instance.uiManager?.CloseView(AppConst.LoadingView);
        var cam = SceneObject.Find("Main Camera")?.GetComponent<Camera>();
        UIRoot.Instance.ShowGameViewUI(cam);
    }

    /// <summary>
    /// Runs at the start and again from DeadGameLv. It reads currentStageId afresh each time, so
    /// changing the stage before the message is enough to load another level. Init comes last
    /// because it relies on Game_leve_Obj and on the containers found here.
    /// </summary>
    public void CreateGameScaneObj()
    {
        m_levelcfg = ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, User.Instance.Data.currentStageId)
            ?? throw new InvalidOperationException($"Stage row {User.Instance.Data.currentStageId} is missing");
        if (!Prefs.HasKey(PreferenceKeys.KV_Gold)) Globals.Instance.Gold = 0;
        var template = Globals.Instance.assetsManager!.GetAsset(AssetPathUtil.GetLevelPrefabPath(m_levelcfg.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)), true) as SceneObject
            ?? throw new InvalidOperationException($"level template {m_levelcfg.LevelNumber} is missing");
        Game_leve_Obj = SceneObject.Instantiate(template, unitComponent?.Transform);
        Game_leve_Obj.Transform.LocalPosition = Vector3.Zero;
        var lv = Game_leve_Obj;
        MyArcherListObj = Child(lv, "MyArcherList");
        MySwordsmanListObj = Child(lv, "MySwordsmanList");
        MyCavalryListObj = Child(lv, "MyCavalryList");
        NpcArcherListObj = Child(lv, "NpcArcherList");
        // The result is dropped on purpose here and in the similar calls below: the look-up only
        // checks that the child exists, throwing if it doesn't. Enemy soldiers of every kind use
        // NpcArcherList for spawn points and npcA as their container.
        Child(lv, "NpcSwordsmanList");
        Child(lv, "NpcCavalryList");
        m_myAObj = Child(lv, "myA");
        m_mySObj = Child(lv, "myS");
        m_myCObj = Child(lv, "myC");
        m_npcAObj = Child(lv, "npcA");
        Child(lv, "npcS");
        Child(lv, "npcC");
        Init();
    }

    /// <summary>
    /// Wires up the level that CreateGameScaneObj has just instantiated: trap, dials, castles,
    /// launchers, then the cool-down values. It leaves the state at GameReday, so Update does
    /// nothing until some other code switches it to GameIng.
    /// </summary>
    public void Init()
    {
        Log.Info("开始加载模型 数据1");
        m_levelcfg = ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, User.Instance.Data.currentStageId)!;
        Log.Info("开始加载模型 数据2");
        var lv = Game_leve_Obj!;
        var trapObj = Child(lv, "Trap");
        var trap = trapObj.AddComponent<TrapMng>();
        trap.CurTrapObj = trapObj;
        trap.configComponent = m_levelcfg;
        Log.Info("开始加载模型 数据3");

        m_npcCdShader = Child(lv, "Rtou/Pedestal/cd").GetComponent<MeshRenderer>()!.Material;
        m_myCdShader = Child(lv, "Btou/Pedestal/cd").GetComponent<MeshRenderer>()!.Material;
        m_npcCdShader.SetFloat("_Angle", 360);
        m_myCdShader.SetFloat("_Angle", 360);

        _myLine = Child(lv, "MyLine");
        _npcLine = Child(lv, "NpcLine");
        _endBluePos = Child(lv, "endBluePos");
        _endRedPos = Child(lv, "endRedPos");
        _rSoldiers = Child(lv, "Rsoldiers");
        _bSoldiers = Child(lv, "Bsoldiers");

        // The castles must exist before the launchers are created, since both launcher set-ups
        // receive them and the enemy soldiers spawned by CreateNpc take heroCastieObj as their
        // target.
        npcCastieObj = MakeCastle(Child(lv, "RedTawer/tawer_R"), false);
        heroCastieObj = MakeCastle(Child(lv, "BlueTawer/tawer_B"), true);

        CreateNpc(_endRedPos, _npcLine, _rSoldiers);
        CrateRole(_endBluePos, _myLine, _bSoldiers);

        UnitFactory.IsBigRole = false;
        // Starting at 360 puts the timer past any cool-down shorter than 360 s, so the first
        // Update in GameIng hands out dice at once and doesn't wait a full cycle.
        m_cdRun = 360;
        m_value = 360;
        m_npcCdShader.SetFloat("_Angle", 360);
        m_myCdShader.SetFloat("_Angle", 360);
        m_cdTime = ParseFloat(Constant(5).Value) - RoleInfo.Instance.GetRemoveCd();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        m_cdJianGe = 360 / m_cdTime;
        // Sends the castle positions only while the flag is unset, then sets it, so a rebuilt
        // level doesn't send them again unless the flag is cleared elsewhere.
        if (!UnitFactory.IsFrsitGame)
            MsgMng.Dispatch(MsgTypeEnum.CreaterUIZuoBiao, heroCastieObj.Transform.Position, npcCastieObj.Transform.Position);
        UnitFactory.IsFrsitGame = true;
    }

    /// <summary>
    /// Parses with the invariant culture, so "4.5" reads the same on every machine. A null becomes
    /// an empty string, which Parse rejects with a FormatException.
    /// </summary>
    private static float ParseFloat(string? s) => float.Parse(s ?? "", System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
    private static int ParseInt(string? s) => int.Parse(s ?? "", System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Both castles use Soldiers row 100 and so start with equal life. The row has to be assigned
    /// before castle.Init(), which throws without one and copies Life from it.
    /// </summary>
    private static CastleRole MakeCastle(SceneObject obj, bool player)
    {
        var castle = obj.AddComponent<CastleRole>();
        castle.soldiers = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 100) ?? throw new InvalidOperationException("Soldiers row 100 is missing");
        castle.IsPlayerRole = player;
        castle.DeadEffect = obj;
        obj.SetActive(true);
        castle.Init();
        return castle;
    }

    /// <summary>
    /// Places the enemy launcher, keeps its die as the prototype along with its resting rotation,
    /// and spawns the enemy's starting soldiers. A team list is added only if missing;
    /// AddChangNeiRole fills it later.
    /// </summary>
    public void CreateNpc(SceneObject npcEndPos, SceneObject npcLine, SceneObject npcRoleListPos)
    {
        Log.Info("创建电脑玩家");
        var template = Globals.Instance.assetsManager!.GetAsset("Prefabs/NPC/2/cannon", true) as SceneObject
            ?? throw new InvalidOperationException("the enemy launcher template is missing");
        var rtou = Child(Game_leve_Obj!, "Rtou");
        var cannon = LauncherSetup.Place(template, rtou.Transform, Child(rtou, "cannon").Transform);
        (m_npcBattery, m_npcDice) = LauncherSetup.Enemy(cannon, npcEndPos, npcLine.GetComponent<LineRenderer>(), npcRoleListPos, heroCastieObj, npcCastieObj);
        NpcDicRotation = m_npcDice.Transform.Rotation;
        var teams = RoleInfo.Instance.TeamCountDic ??= new Dictionary<bool, List<Role>>();
        if (!teams.ContainsKey(false)) teams[false] = new List<Role>();
        InitNpcRoleList();
    }

    /// <summary>
    /// Does for the player what CreateNpc does for the enemy, except that no soldiers are spawned:
    /// those arrive through the ShowMy messages. The launcher's place is taken from the first child
    /// of "Btou", so child order matters there.
    /// </summary>
    public void CrateRole(SceneObject endPos, SceneObject myLine, SceneObject soldier)
    {
        Log.Info("创建玩家");
        var template = Globals.Instance.assetsManager!.GetAsset("Prefabs/My/2/cannon", true) as SceneObject
            ?? throw new InvalidOperationException("the player launcher template is missing");
        var btou = Child(Game_leve_Obj!, "Btou");
        var cannon = LauncherSetup.Place(template, btou.Transform, btou.Transform.GetChild(0));
        (m_myBattery, m_myDice) = LauncherSetup.Player(cannon, endPos, myLine.GetComponent<LineRenderer>(), soldier, heroCastieObj, npcCastieObj);
        MyDicRotation = m_myDice.Transform.Rotation;
        var teams = RoleInfo.Instance.TeamCountDic ??= new Dictionary<bool, List<Role>>();
        if (!teams.ContainsKey(true)) teams[true] = new List<Role>();
    }

    public void DeadGameLv(Msg msg)
    {
        if (Game_leve_Obj != null && Game_leve_Obj.Exists)
        {
            // Gone at once, so the rebuilt level's look-ups cannot find the old one's objects.
            SceneObject.DestroyImmediate(Game_leve_Obj);
        }
        CreateGameScaneObj();
    }

    // ---- troop queues and the battle ----

    public void AddChangNeiRole(Msg msg)
    {
        InitCardOrder();
        m_cdTime -= RoleInfo.Instance.GetRemoveCd();
        m_cdJianGe = 360 / m_cdTime;
        Log.Info(m_cdTime);
        var info = RoleInfo.Instance;
        if (info.TeamCountDic != null)
        {
            // Existing lists are cleared and not replaced, so code holding a reference to one
            // keeps seeing the current team.
            if (info.TeamCountDic.TryGetValue(true, out var t)) t.Clear(); else info.TeamCountDic[true] = new List<Role>();
            if (info.TeamCountDic.TryGetValue(false, out var f)) f.Clear(); else info.TeamCountDic[false] = new List<Role>();
        }
        else
        {
            info.TeamCountDic = new Dictionary<bool, List<Role>> { [true] = new(), [false] = new() };
        }
        var mine = info.TeamCountDic[true];
        foreach (var c in m_myAObj!.Transform.Children) if (c.Owner.GetComponent<ArcherRole>() is { } a) mine.Add(a);
        foreach (var c in m_mySObj!.Transform.Children) if (c.Owner.GetComponent<SwordsmanRole>() is { } s) mine.Add(s);
        foreach (var c in m_myCObj!.Transform.Children) if (c.Owner.GetComponent<CavalryRole>() is { } k) mine.Add(k);
        var theirs = info.TeamCountDic[false];
        foreach (var c in m_npcAObj!.Transform.Children)
        {
            // The enemy container mixes all three kinds, so each child is tested for each role in
            // turn, unlike the player's containers, which hold one kind apiece.
            Role? r = c.Owner.GetComponent<ArcherRole>() ?? (Role?)c.Owner.GetComponent<SwordsmanRole>() ?? c.Owner.GetComponent<CavalryRole>();
            if (r != null) theirs.Add(r);
        }
        theirs.Add(npcCastieObj!);
        mine.Add(heroCastieObj!);
        Globals.Instance.audioManager?.WarmBattleSounds();
    }

    /// <summary>Reads an unlock table "id-level|id-level|…"; a repeated id or a malformed entry is an error.</summary>
    public static List<KeyValuePair<int, int>> ReadUnlocks(string? text)
    {
        var list = new List<KeyValuePair<int, int>>();
        var seen = new HashSet<int>();
        foreach (var entry in (text ?? "").Split('|'))
        {
            var parts = entry.Split('-');
            if (parts.Length != 2) throw new FormatException($"unlock entry \"{entry}\" is not two numbers around '-'");
            int id = ParseInt(parts[0]), level = ParseInt(parts[1]);
            if (!seen.Add(id)) throw new FormatException($"unlock entry for row {id} is repeated");
            list.Add(new KeyValuePair<int, int>(id, level));
        }
        return list;
    }

    /// <summary>
    /// An entry is open when its unlock level is below the player's level. With level 5 and
    /// "1-0|2-3|3-6", rows 1 and 2 are open, count is 2, and the player's queue becomes 0 and 1 in
    /// random order. Entries should be listed by rising level, since pair takes the last open id
    /// and the first locked one.
    /// </summary>
    public void InitCardOrder()
    {
        int level = User.Instance.Data.level;
        m_myRoleList ??= new List<int>();
        m_myRoleList.Clear();
        var unlocks = ReadUnlocks(Constant(6).Value);
        roleIdList.Clear();
        // pair[0] is the latest open row and pair[1] the next one to unlock; they are the two ends
        // of the progress shown below.
        var pair = new List<int>();
        int nextLevel = 0, count = 0;
        foreach (var (id, unlock) in unlocks)
        {
            if (unlock < level)
            {
                count++;
                roleIdList.Add(count);
                if (pair.Count == 0) pair.Add(id); else pair[0] = id;
            }
            else if (nextLevel == 0)
            {
                nextLevel = unlock;
                if (pair.Count == 1) pair.Add(id);
                else if (pair.Count >= 2) pair[1] = id;
                else throw new InvalidOperationException("the first unlock entry must be open at every level");
            }
        }
        for (int i = 0; i < count; i++) SetMyRoleListEvent(Rng.Range(0, roleIdList.Count));
        if (nextLevel != 0)
        {
            int a = unlocks.First(e => e.Key == pair[1]).Value;
            int b = unlocks.First(e => e.Key == pair[0]).Value;
            // Progress from the last unlock to the next, cut to whole hundredths: at level 5
            // between unlocks 3 and 6 it is 2 / 3, which becomes 66 and then 0.66.
            float progress = (float)(level - b) / (a - b);
            progress = (int)(progress * 100) * 0.01f;
            MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, m_myRoleList);
            MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, progress, pair[1], true);
        }
        else
        {
            MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, m_myRoleList);
            MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, 0.0f, 0, false);
        }

        m_npcRoleList ??= new List<int>();
        m_npcRoleList.Clear();
        var npcUnlocks = ReadUnlocks(Constant(9).Value);
        roleNpcIdList.Clear();
        count = 0;
        foreach (var (_, unlock) in npcUnlocks)
            if (unlock < level) { count++; roleNpcIdList.Add(count); }
        for (int i = 0; i < count; i++) SetNpcRoleListEvent(Rng.Range(0, m_npcRoleList.Count));
    }

    /// <summary>
    /// Redraws until the number is not yet queued, so the queue never holds duplicates. The caller
    /// must leave at least one number in the range free, or the loop cannot end.
    /// </summary>
    public void SetMyRoleListEvent(int value)
    {
        while (m_myRoleList.Contains(value)) value = Rng.Range(0, roleIdList.Count);
        m_myRoleList.Add(value);
    }

    public void SetNpcRoleListEvent(int value)
    {
        while (m_npcRoleList.Contains(value)) value = Rng.Range(0, roleNpcIdList.Count);
        m_npcRoleList.Add(value);
    }

    /// <summary>
    /// Once every unlocked kind is queued, the number just removed is the only free one, so it goes
    /// to the tail and the random order from InitCardOrder simply repeats: [2, 0, 1] becomes [0, 1,
    /// 2].
    /// </summary>
    public void AddRoleListEndRole()
    {
        m_myRoleList.RemoveAt(0);
        SetMyRoleListEvent(Rng.Range(0, m_myRoleList.Count));
        MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, m_myRoleList);
    }

    public void AddNpcRoleListEndRole()
    {
        m_npcRoleList.RemoveAt(0);
        SetNpcRoleListEvent(Rng.Range(0, m_npcRoleList.Count));
    }

    public void ShootSetRoleEvent(Msg msg)
    {
        var dice = msg.GetParam<Dice>(0);
        // Thrown, it collides again (it waited in the launcher without).
        if (dice != null && dice.BoxVolume != null) dice.BoxVolume.Enabled = true;
        // The head must be read before AddRoleListEndRole moves it to the tail, or the die would
        // bring the following kind.
        if (dice != null && m_myRoleList.Count > 0) dice.CurSoldiersType = (SoldiersEnum)m_myRoleList[0];
        AddRoleListEndRole();
    }

    public void ShowMyArcherList(Msg msg) => BuildMyArmy(SoldiersEnum.Archer, msg.GetParam<int>(0));
    public void ShowMySwordsmanList(Msg msg) => BuildMyArmy(SoldiersEnum.Sworsman, msg.GetParam<int>(0));
    public void ShowMyCavalryList(Msg msg) => BuildMyArmy(SoldiersEnum.Cavalry, msg.GetParam<int>(0));
    public void ShowNpcRoleList(Msg msg) => InitNpcRoleList();

    /// <summary>
    /// Replaces one kind's soldiers with the initial number plus lv, so 2 initial and lv 3 give 5.
    /// A total of 0 only empties the container.
    /// </summary>
    private void BuildMyArmy(SoldiersEnum kind, int lv)
    {
        var info = RoleInfo.Instance;
        var (container, points, initial) = kind switch
        {
            SoldiersEnum.Archer => (m_myAObj!, MyArcherListObj!, info.InitArcherNumber),
            SoldiersEnum.Sworsman => (m_mySObj!, MySwordsmanListObj!, info.InitSworsmanNumber),
            _ => (m_myCObj!, MyCavalryListObj!, info.InitCavalryNumber),
        };
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        foreach (var c in container.Transform.Children.ToArray()) SceneObject.Destroy(c.Owner);
        int n = initial + lv;
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, (int)kind + 1)!;
        var template = Globals.Instance.assetsManager!.GetAsset(AssetPathUtil.GetPrefab(row.Prefab!), true) as SceneObject
            ?? throw new InvalidOperationException($"soldier template {row.Prefab} is missing");
        for (int i = 0; i < n; i++)
        {
            // Swordsmen share random points up to 29 of them and all start on the first point from
            // 30 on. Archers and cavalry take one point each by index, so the level needs at least
            // n points for them.
            Transform point = kind == SoldiersEnum.Sworsman
                ? (n <= 29 ? points.Transform.GetChild(Rng.Range(0, points.Transform.ChildCount)) : points.Transform.GetChild(0))
                : points.Transform.GetChild(i);
            Spawn(kind, row, template, container.Transform, point, npcCastieObj, player: true);
        }
    }

    /// <summary>One starting soldier: a copy of the kind's template on a spawn point, with its kind's component.</summary>
    private static void Spawn(SoldiersEnum kind, SoldiersConfig row, SceneObject template, Transform container, Transform point, CastleRole? target, bool player)
    {
        var obj = SceneObject.Instantiate(template, container);
        obj.Transform.Position = point.Position;
        obj.Transform.Rotation = point.Rotation;
        var role = SoldierKinds.AddRole(obj, kind);
        role.soldiers = row;
        role.CastleObj = target;
        if (!player) role.IsPlayerRole = false;
    }

    /// <summary>
    /// SoldiersValue is ordered swordsmen, archers, cavalry, and needs three entries. The archer
    /// count is also passed for the other kinds because it alone decides how the whole enemy army
    /// is placed.
    /// </summary>
    public void InitNpcRoleList()
    {
        var values = m_levelcfg!.SoldiersValue ?? throw new InvalidOperationException("the stage row has no soldiersValue");
        foreach (var c in m_npcAObj!.Transform.Children.ToArray()) SceneObject.Destroy(c.Owner);
        SpawnNpc(SoldiersEnum.Archer, values[1], values[1]);
        SpawnNpc(SoldiersEnum.Sworsman, values[0], values[1]);
        SpawnNpc(SoldiersEnum.Cavalry, values[2], values[1]);
    }

    private void SpawnNpc(SoldiersEnum kind, int count, int archerCount)
    {
        if (count <= 0) return;
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, (int)kind + 1)!;
        var template = Globals.Instance.assetsManager!.GetAsset(AssetPathUtil.GetPrefab(row.Prefab + "_enemy"), true) as SceneObject
            ?? throw new InvalidOperationException($"soldier template {row.Prefab}_enemy is missing");
        var points = NpcArcherListObj!.Transform;
        for (int i = 0; i < count; i++)
        {
            // With 50 or more archers every enemy kind starts on the first point; values of 10, 50
            // and 3 put all 63 soldiers there. Otherwise each soldier gets a random point, which
            // several may share.
            var point = archerCount >= 50 ? points.GetChild(0) : points.GetChild(Rng.Range(0, points.ChildCount));
            Spawn(kind, row, template, m_npcAObj!.Transform, point, heroCastieObj, player: false);
        }
    }

    /// <summary>
    /// Each frame either advances the running cool-down and returns, or ends it: the dials go to 0,
    /// the timer restarts and the launchers are restocked.
    /// </summary>
    protected override void Update()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng) return;
        if (DevShortcuts.Enabled && Input.GetMouseButtonDown(2))
        {
            Globals.Instance.curGameType = Globals.GameType.GameWin;
            MsgMng.Dispatch(MsgTypeEnum.GameOverEvent);
            return;
        }
        m_cdRun += Time.DeltaTime;
        if (m_cdRun <= m_cdTime)
        {
            m_value = 360 - m_cdRun * m_cdJianGe;
            m_myCdShader?.SetFloat("_Angle", m_value);
            m_npcCdShader?.SetFloat("_Angle", m_value);
            // Releases the enemy launcher once per cycle, after m_npcShootCd seconds. If the
            // cool-down is no longer than that, this branch is never reached with a large enough
            // m_cdRun.
            if (m_cdRun > m_npcShootCd && m_isNpcShoot)
            {
                if (m_npcBattery != null) m_npcBattery.IsMove = true;
                m_isNpcShoot = false;
            }
            if (m_myBattery != null && m_myBattery.m_dice.Count > 0 && !m_myBattery.isOkShoot) m_myBattery.isOkShoot = true;
            return;
        }
        m_myCdShader?.SetFloat("_Angle", 0);
        m_npcCdShader?.SetFloat("_Angle", 0);
        m_cdRun = 0;
        var npc = m_npcBattery!;
        // A die the enemy never threw (no shot this cycle, or hold fire) would stay in the launcher for good.
        if (Component.Alive(npc.m_dice) && !npc.m_dice!.flyIng) SceneObject.Destroy(npc.m_dice.Owner);
        npc.m_dice = m_npcDice!.Clone();
        npc.m_dice.Transform.Rotation = NpcDicRotation;
        npc.GetComponent<Engine.Animation.Animator>()?.Play("stand");
        var my = m_myBattery!;
        // The player holds at most two dice, one ready and one waiting, so cycles in which nothing
        // is thrown don't pile up more.
        if (my.m_dice.Count <= 1)
        {
            var copy = m_myDice!.Clone();
            // A waiting die collides with nothing: the die thrown before it leaves from the same spot.
            if (copy.BoxVolume != null) copy.BoxVolume.Enabled = false;
            my.m_dice.Add(copy);
            // The front die is given the queue's head again each time, since the queue may have
            // moved on after the last throw.
            my.m_dice[0].CurSoldiersType = (SoldiersEnum)m_myRoleList[0];
            if (my.m_dice.Count == 2 && Component.Alive(my.m_dice[1])) my.m_dice[1].Transform.Rotation = MyDicRotation;
            if (!my.m_dice[0].Owner.ActiveSelf) my.m_dice[0].Owner.SetActive(true);
            my.m_dice[0].Transform.Rotation = MyDicRotation;
        }
        my.isOkShoot = true;
        // A false flag means the enemy was released this cycle, so its queue advances and the new
        // die takes the new head. Otherwise the queue stays put and the die's kind is not set
        // here.
        if (!m_isNpcShoot)
        {
            AddNpcRoleListEndRole();
            npc.m_dice.CurSoldiersType = (SoldiersEnum)m_npcRoleList[0];
        }
        m_isNpcShoot = true;
    }
}
