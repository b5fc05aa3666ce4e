/*
 * Sets up a small battle for tests and records what it reports. The constructor starts the
 * runtime, loads the tables, builds the ground and both castles, then subscribes to messages and
 * switches the game into play. Tests add soldiers with Spawn, advance frames through G and read
 * HpReports, GameOvers and the side lists. The shared singletons are filled here, so a field must
 * be constructed before any role is spawned.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// A flat field in a running engine: a ground box with a walkable rectangle on it, an out-of-field
/// slab below, both castles in their side lists, the shipped tables and the soldier templates.
/// The player's castle sits at low z, the enemy's at high z.
/// </summary>
internal sealed class BattleField : IDisposable
{
    /// <summary>
    /// Half extents around the origin: the field runs from -10 to 10 in x and -20 to 20 in z.
    /// </summary>
    public const float HalfWidth = 10f;
    public const float HalfLength = 20f;

    public GameTestRuntime G { get; }
    public CastleRole PlayerCastle { get; }
    public CastleRole EnemyCastle { get; }
    public List<(bool isPlayer, float ratio)> HpReports { get; } = new();
    public int GameOvers { get; private set; }

    /// <summary>
    /// A castleLife of 0 or less gives both castles their row from the shipped tables; a positive
    /// value replaces it.
    /// </summary>
    public BattleField(int seed = 1, int castleLife = 0)
    {
        G = new GameTestRuntime(seed);
        Globals.Instance.MsgMng = new MsgMng();
        // Must come before the castles and soldiers, whose rows are looked up in these tables.
        BattleTables.LoadShipped();
        ContentCatalog.RegisterAll();
        var info = RoleInfo.Instance;
        // RoleInfo is shared, so new lists keep roles from an earlier battle out of this one. They
        // must exist before the castles join them.
        info.TeamCountDic[true] = new List<Role>();
        info.TeamCountDic[false] = new List<Role>();

        var ground = new SceneObject("ground");
        ground.Layer = GameLayers.Ground;
        // The box is 1 high and centred at -0.5, so its top is at y = 0. The walkable surface, 0.5
        // above the object's centre, lies at that same level.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfWidth * 2, 1, HalfLength * 2);
        var surface = ground.AddComponent<NavSurface>();
        surface.Height = 0.5f;
        surface.AddRect(-HalfWidth, -HalfLength, HalfWidth, HalfLength);

        var outOfField = new SceneObject("out of field");
        outOfField.Layer = GameLayers.OutOfField;
        outOfField.Transform.Position = new Vector3(0, -8f, 0);
        outOfField.AddComponent<BoxCollider>().Size = new Vector3(200, 2, 200);

        // Each castle stands 2 units inside its end of the field, at z = -18 and z = 18.
        PlayerCastle = Castle(true, new Vector3(0, 0, -HalfLength + 2), castleLife);
        EnemyCastle = Castle(false, new Vector3(0, 0, HalfLength - 2), castleLife);

        // Subscribed after both castles are initialised, so the list starts with what is reported
        // from here on. The message carries the side first, then the life ratio.
        MsgMng.AddListener(MsgTypeEnum.SetHpImage, msg => HpReports.Add(((bool)msg.Args[0]!, (float)msg.Args[1]!)));
        MsgMng.AddListener(MsgTypeEnum.GameOverEvent, _ => GameOvers++);
        Globals.Instance.curGameType = Globals.GameType.GameIng;
    }

    private CastleRole Castle(bool player, Vector3 at, int life)
    {
        var obj = new SceneObject(player ? "tawer_B" : "tawer_R");
        obj.Layer = player ? GameLayers.PlayerCastle : GameLayers.EnemyCastle;
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 2);
        // Half the box's height, so the castle's collider rests on the ground instead of sinking
        // into it.
        box.Center = new Vector3(0, 1.5f, 0);
        var castle = obj.AddComponent<CastleRole>();
        // The row and the side are assigned before Init and AddRole, so both calls see a fully
        // described castle.
        castle.soldiers = life > 0 ? BattleTables.Castle(life) : Row(Role.CastleRowId);
        castle.IsPlayerRole = player;
        castle.DeadEffect = obj;
        castle.Init();
        RoleInfo.Instance.AddRole(castle);
        return castle;
    }

    public static SoldiersConfig Row(int id) => ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, id)!;

    /// <summary>Makes a soldier as the die does: a copy of the side's template, the kind's component, its row, castle and side list.</summary>
    public T Spawn<T>(bool player, Vector3 at, SoldiersConfig? row = null, bool big = false, bool join = true) where T : Role, new()
    {
        // Without a given row, the soldier's type selects one; a test can pass its own row to
        // change the stats.
        row ??= Row(KindRow<T>());
        var template = row.Prefab + (player ? "" : SoldiersTemplates.EnemySuffix);
        var obj = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(template), true)
                  ?? throw new InvalidOperationException("no template " + template);
        obj.Transform.Position = at;
        var role = obj.AddComponent<T>();
        if (big) role.IsBig = true;
        role.m_isDead = false;
        role.soldiers = row;
        role.IsPlayerRole = player;
        // This is the opposing castle, the one to attack, not the soldier's own.
        role.CastleObj = player ? EnemyCastle : PlayerCastle;
        // With join false the soldier exists in the scene but is missing from its side's list.
        if (join) RoleInfo.Instance.AddRole(role);
        role.m_tagetRole = null;
        return role;
    }

    /// <summary>
    /// Anything other than a swordsman or an archer gets row 3, so a new kind of soldier needs its
    /// own case here.
    /// </summary>
    public static int KindRow<T>() where T : Role =>
        typeof(T) == typeof(SwordsmanRole) ? 1 : typeof(T) == typeof(ArcherRole) ? 2 : 3;

    /// <summary>
    /// Returns the live list, not a copy: it changes as the battle runs, and edits to it affect the
    /// battle.
    /// </summary>
    public List<Role> Side(bool player) => RoleInfo.Instance.TeamCountDic[player];

    public int Count<T>() where T : class => SceneObject.FindObjectsOfType<T>().Length;

    public void Dispose() => G.Dispose();
}
