using System.Numerics;
using DiceSiege.Tests.Battle;
using DiceSiege.Tests.Dice;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>The real die thrown on the real levels from both sockets, along the launchers' curve, at points all over the field.</summary>
[Collection("game")]
public sealed class LevelDiceTests
{
    public static TheoryData<int, bool> Sides => new() { { 1, true }, { 1, false }, { 2, true }, { 2, false }, { 3, true }, { 3, false } };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_die_from_either_socket_flies_clear_to_its_aim_and_makes_soldiers_on_the_field_unless_it_rolls_off(int number, bool player)
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        Globals.Instance.MsgMng = new MsgMng();
        Globals.Instance.EffectMng = new EffectManager();
        RoleInfo.Instance.OpenStart();
        RoleInfo.Instance.TeamCountDic[true] = new List<Role>();
        RoleInfo.Instance.TeamCountDic[false] = new List<Role>();
        ContentCatalog.RegisterAll();
        new SceneObject("frame tick").AddComponent<FrameTick>();
        var level = LevelProbes.Build(g, number);
        var enemy = Castle(level, "RedTawer/tawer_R", false);
        var mine = Castle(level, "BlueTawer/tawer_B", true);

        // The launcher placed on its socket as the set-up places it, holding its template die.
        var socketParent = level.FindChild(player ? "Btou" : "Rtou")!;
        var cannon = LauncherSetup.Place(AssetStore.Load<SceneObject>(player ? LauncherTemplates.PlayerPath : LauncherTemplates.EnemyPath)!,
            socketParent.Transform, socketParent.Transform.GetChild(0));
        var marker = level.FindChild(player ? "endBluePos" : "endRedPos")!;
        var line = level.FindChild(player ? "MyLine" : "NpcLine")!.GetComponent<LineRenderer>();
        var soldiers = level.FindChild(player ? "Bsoldiers" : "Rsoldiers");
        var template = player
            ? LauncherSetup.Player(cannon, marker, line, soldiers, mine, enemy).die
            : LauncherSetup.Enemy(cannon, marker, line, soldiers, mine, enemy).die;
        Globals.Instance.curGameType = Globals.GameType.GameIng;

        var f = FieldPlan.Walkable;
        var side = RoleInfo.Instance.TeamCountDic[player];
        int throws = 0, resolved = 0;
        foreach (var x in new[] { FieldPlan.EnemyAimRange.MinX, -4.5f, 0f, FieldPlan.EnemyAimRange.MaxX })
            foreach (var z in new[] { f.MinZ + 2, 1f, 9f, FieldPlan.EnemyAimRange.MaxZ })
            {
                throws++;
                int before = side.Count;
                var die = template.Clone();
                g.Frames(1);
                // The launchers' curve: from the die over a point 12 high half-way, down to the aim marker.
                var target = new Vector3(x, FieldPlan.MarkerHeight, z); // the launchers aim at the marker, which rides above the ground
                die.WuXianFly(DiceField.Curve(die.Transform.Position, target, 12f));
                Vector3? landed = null;
                var last = die.Transform.Position;
                var end = g.Rt.TimeD + 6;
                while (die.Exists && g.Rt.TimeD < end)
                {
                    last = die.Transform.Position;
                    g.Frames(1);
                    if (landed == null && die.Exists && die._isPen) landed = die.Transform.Position;
                }
                Assert.False(die.Exists, $"a die aimed at ({x}, {z}) never came to rest");
                Assert.Equal(Globals.GameType.GameIng, Globals.Instance.curGameType);

                // Nothing of the level is in the way: the first thing the die meets is the field where it was aimed.
                Assert.True(landed != null && Vector2.Distance(new Vector2(landed.Value.X, landed.Value.Z), new Vector2(x, z)) < 1.2f,
                    $"a die aimed at ({x}, {z}) first struck something at {landed}");
                var made = side.Skip(before).ToList();
                if (made.Count == 0)
                {
                    // A die that bounced off the field is lost; one that stays on it always makes soldiers.
                    Assert.False(f.Contains(last.X, last.Z, -0.6f), $"a die aimed at ({x}, {z}) made nothing though it lay at {last}: " + string.Join(" / ", g.Lines.TakeLast(2)));
                    continue;
                }
                resolved++;
                foreach (var soldier in made)
                    Assert.True(NavigationSystem.Current.IsOnSurface(soldier.Transform.Position), $"a soldier stands off the field at {soldier.Transform.Position}");
                // Clear them away, so no battle starts while the next die flies.
                foreach (var soldier in made)
                {
                    side.Remove(soldier);
                    SceneObject.DestroyImmediate(soldier.Owner);
                }
            }
        Assert.True(resolved * 4 >= throws * 3, $"only {resolved} of {throws} dice made soldiers");
    }

    private static CastleRole Castle(SceneObject level, string path, bool player)
    {
        var obj = level.FindChild(path)!;
        var castle = obj.AddComponent<CastleRole>();
        castle.soldiers = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, Role.CastleRowId);
        castle.IsPlayerRole = player;
        castle.DeadEffect = obj;
        castle.Init();
        RoleInfo.Instance.TeamCountDic[player].Add(castle);
        return castle;
    }
}
