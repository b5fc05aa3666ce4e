/*
 * Plays a small siege on a real level: three soldiers of one kind are placed at spawn points, the
 * battle is switched on, and the target castle must have lost life after 25 s. Castle equips and
 * registers the two castles first, because the soldiers need one as their CastleObj. The tables
 * must be loaded before any GetConfig call, and the team lists replaced before roles are added.
 */
using DiceSiege.Tests.Battle;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>Soldiers made at a level's spawn points march across it and batter the other side's castle.</summary>
[Collection("game")]
public sealed class LevelMarchTests
{
    public static TheoryData<int, bool, string> Marches => new()
    {
        { 1, true, SoldiersTemplates.Swordsman }, { 1, false, SoldiersTemplates.Cavalry }, { 2, true, SoldiersTemplates.Cavalry },
        { 2, false, SoldiersTemplates.Swordsman }, { 3, true, SoldiersTemplates.Swordsman }, { 3, false, SoldiersTemplates.Archer },
    };

    [Theory]
    [MemberData(nameof(Marches))]
    public void Soldiers_from_the_spawn_points_reach_the_other_castle_and_strike_it(int number, bool player, string kind)
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        Globals.Instance.MsgMng = new MsgMng();
        // RoleInfo.Instance is shared, so fresh lists keep roles left by another test out of this
        // battle.
        RoleInfo.Instance.TeamCountDic[true] = new List<Role>();
        RoleInfo.Instance.TeamCountDic[false] = new List<Role>();
        ContentCatalog.RegisterAll();
        var level = LevelProbes.Build(g, number);
        var enemyCastle = Castle(level, "RedTawer/tawer_R", false);
        var playerCastle = Castle(level, "BlueTawer/tawer_B", true);
        var target = player ? enemyCastle : playerCastle;
        // Read after Castle has run Init, so it is the starting value the final check compares
        // with.
        int life = target.Life;

        // The soldier rows are keyed by number: 1 for the swordsman, 2 for the archer, 3 for the
        // cavalry.
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, kind == SoldiersTemplates.Swordsman ? 1 : kind == SoldiersTemplates.Archer ? 2 : 3)!;
        var template = AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab(kind + (player ? "" : SoldiersTemplates.EnemySuffix)))!;
        // One spawn list and one container serve each side whatever the kind, so enemy swordsmen
        // also start from NpcArcherList. The list needs at least three children.
        var points = level.FindChild(player ? "MySwordsmanList" : "NpcArcherList")!.Transform;
        var container = level.FindChild(player ? "myS" : "npcA")!.Transform;
        for (int i = 0; i < 3; i++)
        {
            var obj = SceneObject.Instantiate(template, container);
            obj.Transform.Position = points.GetChild(i).Position;
            obj.Transform.Rotation = points.GetChild(i).Rotation;
            Role role = kind == SoldiersTemplates.Swordsman ? obj.AddComponent<SwordsmanRole>()
                : kind == SoldiersTemplates.Archer ? obj.AddComponent<ArcherRole>() : obj.AddComponent<CavalryRole>();
            // Row, side and target are set before AddRole and before the next frame runs.
            role.soldiers = row;
            role.IsPlayerRole = player;
            role.CastleObj = target;
            RoleInfo.Instance.AddRole(role);
        }
        // Switched on only once both castles and the three soldiers are in place.
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        g.RunFor(25);

        Assert.True(target.Life < life, $"level {number}: {kind} soldiers of the {(player ? "player" : "enemy")} never struck the castle ({target.Life} of {life})");
    }

    /// <summary>
    /// Needs the tables loaded. The row and side are set before Init, and the castle joins its team
    /// only afterwards.
    /// </summary>
    private static CastleRole Castle(SceneObject level, string path, bool player)
    {
        var obj = level.FindChild(path)!;
        var castle = obj.AddComponent<CastleRole>();
        castle.soldiers = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, Role.CastleRowId);
        castle.IsPlayerRole = player;
        castle.DeadEffect = obj;
        castle.Init();
        RoleInfo.Instance.AddRole(castle);
        return castle;
    }
}
