/*
 * Checks what a level build leaves behind, both after the boot's own build and after rebuilds
 * triggered by the AddGame_level_n message. Most tests dispatch that message through Rebuild; one
 * reaches it through the win page, as a player would. They then compare the mode's current objects
 * with the launcher templates, the stage table and the recorded messages. Objects of the old level
 * have to be fetched before the rebuild, because the mode and launcher properties give the new
 * level's objects afterwards.
 */
using System.Numerics;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Mode;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>The level build and its rebuild: template dice, health-bar placement, and listeners that stay single.</summary>
[Collection("game")]
public sealed class LevelBuildTests
{
    /// <summary>
    /// The parent that levels are built under; a child count of one shows that a rebuild left no
    /// earlier level behind.
    /// </summary>
    private static SceneObject Unit(BattleBoot b) => b.Mode.unitComponent!;

    /// <summary>
    /// Sends the rebuild message and lets two frames pass each time, so that the old level is gone
    /// and the new one in place before a test looks. Zero times leaves the boot's own level
    /// standing.
    /// </summary>
    private static void Rebuild(BattleBoot b, int times)
    {
        for (int i = 0; i < times; i++)
        {
            MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);
            b.Frames(2);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Both_template_dice_end_inactive_named_by_side_with_their_rest_pose_recorded(int rebuilds)
    {
        using var b = new BattleBoot();
        var oldLevel = b.Mode.Game_leve_Obj!;
        Rebuild(b, rebuilds);
        if (rebuilds > 0) Assert.False(SceneObject.Alive(oldLevel));

        // The cast gives both rows one launcher type, since the player's and the enemy's launchers
        // are different classes.
        foreach (var (die, name, launcher, socket, templatePath) in new[]
        {
            (b.Mode.m_myDice!, "DiceB", (Engine.Scene.Component)b.Player, "Btou", LauncherTemplates.PlayerPath),
            (b.Mode.m_npcDice!, "DiceR", b.Enemy, "Rtou", LauncherTemplates.EnemyPath),
        })
        {
            Assert.Equal(name, die.Owner.Name);
            Assert.False(die.Owner.ActiveSelf);
            Assert.Same(launcher.Transform, die.Transform.Parent);
            Assert.Equal(socket, launcher.Transform.Parent!.Owner.Name);
            Assert.Same(b.Mode.Game_leve_Obj, launcher.Transform.Parent.Parent!.Owner);
            // The rest pose is the die's place in its launcher, as the launcher template has it.
            var authored = AssetStore.Load<SceneObject>(templatePath)!.FindChild(LauncherTemplates.DiceChild)!.Transform;
            // The recorded pose is checked against the template and then against the die itself,
            // so neither a wrong record nor a die moved after recording can pass.
            BattleBoot.SamePosition(authored.LocalPosition, die.r_pos);
            BattleBoot.SameRotation(authored.LocalRotation, die.r_quate);
            BattleBoot.SamePosition(die.Transform.LocalPosition, die.r_pos);
            BattleBoot.SameRotation(die.Transform.LocalRotation, die.r_quate);
        }
        // These compare world rotations, unlike the local rest pose above, so the launcher's and
        // its parents' rotations count too.
        BattleBoot.SameRotation(b.Mode.m_myDice!.Transform.Rotation, b.Mode.MyDicRotation);
        BattleBoot.SameRotation(b.Mode.m_npcDice!.Transform.Rotation, b.Mode.NpcDicRotation);
        Assert.Same(b.Player, b.Mode.m_myDice!.myBattery);
        Assert.Same(b.Enemy, b.Mode.m_npcDice!.npcBattery);
        Assert.False(b.Mode.m_npcDice.IsHeroDice);
        Assert.Same(b.Mode.heroCastieObj, b.Mode.m_npcDice.heroCastleObj);
        Assert.Same(b.Mode.npcCastieObj, b.Mode.m_myDice.npcCastleObj);
        Assert.Equal(Globals.GameType.GameReday, Globals.Instance.CurGameType);
    }

    /// <summary>
    /// The message must have been sent exactly once even after two rebuilds, so a build that
    /// repeats it fails at Assert.Single.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_castle_positions_go_to_the_hud_on_the_first_build_only(int rebuilds)
    {
        using var b = new BattleBoot();
        Rebuild(b, rebuilds);
        var args = Assert.Single(b.Sent(MsgTypeEnum.CreaterUIZuoBiao));
        Assert.Equal(2, args.Length);
        // Taken from the first level: the player's castle, then the enemy's.
        Assert.Equal(FieldPlan.PlayerCastle.Z, Assert.IsType<Vector3>(args[0]).Z, 1);
        Assert.Equal(FieldPlan.EnemyCastle.Z, Assert.IsType<Vector3>(args[1]).Z, 1);
        // After a rebuild the mode holds new castles, while the message still carries the first
        // level's positions; the exact comparison is therefore made only when that first level is
        // still current.
        if (rebuilds == 0)
        {
            Assert.Equal(b.Mode.heroCastieObj!.Transform.Position, args[0]);
            Assert.Equal(b.Mode.npcCastieObj!.Transform.Position, args[1]);
        }
        Assert.True(UnitFactory.IsFrsitGame);
    }

    /// <summary>
    /// Worked numbers: the base cycle is 0.5 s and cool-down level 4 at 0.05 a step takes off 0.2.
    /// Any number of rebuilds must leave 0.3, because each build starts again from the base, and
    /// the start then takes off another 0.2, leaving 0.1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_rebuild_keeps_one_set_of_listeners_and_one_level(int rebuilds)
    {
        // A cool-down level shows a second handling of the start: it would take the reduction off twice more.
        using var b = new BattleBoot(new GameData { level = 5, CdLv = 4 }, new Dictionary<int, string> { [5] = "0.5", [4] = "0.05" });
        Rebuild(b, rebuilds);
        Assert.Equal(1, Unit(b).Transform.ChildCount);
        Assert.Same(b.Mode.Game_leve_Obj, Unit(b).Transform.GetChild(0).Owner);
        Assert.Equal(0.3, b.Mode.m_cdTime, 1e-4);

        b.Start();
        Assert.Equal(1, b.Count(MsgTypeEnum.AddChangNeiRole));
        Assert.Single(b.Sent(MsgTypeEnum.SetLingJiangRoleInfoEvent));
        Assert.Single(b.Sent(MsgTypeEnum.SetMyRoleIconList));
        Assert.Equal(0.1, b.Mode.m_cdTime, 1e-4);

        // Each shot turns the two-kind queue once.
        var q = b.Mode.m_myRoleList.ToList();
        for (int i = 0; i < 3; i++)
        {
            // A throw needs a ready launcher with a die in it, so each shot waits for the next
            // load; with a 0.1 s cycle one second is ample.
            b.RunUntil(() => b.Player.isOkShoot && b.Player.m_dice.Count > 0, 1);
            b.Throw();
            // With two kinds, moving the front one to the back equals reversing the list. A shot
            // handled twice would turn the queue back to where it was and fail here.
            q.Reverse();
            Assert.Equal(q, b.Mode.m_myRoleList);
        }
        Assert.Equal(1, Unit(b).Transform.ChildCount);
        Assert.Empty(b.G.Errors);
    }

    /// <summary>
    /// Plays one level through to the next by way of the HUD, so the rebuild message comes from the
    /// game itself and not from the test. Cool-down level 2 makes a doubled build or start visible
    /// in the cycle time.
    /// </summary>
    [Fact]
    public void After_a_won_level_the_hud_rebuild_and_the_next_start_are_each_handled_once()
    {
        using var b = new BattleBoot(new GameData { level = 5, CdLv = 2 });
        b.Start();
        b.RunFor(0.5);
        b.ClickMiddle();
        Assert.Equal(Globals.GameType.GameWin, Globals.Instance.CurGameType);
        var firstLevel = b.Mode.Game_leve_Obj!;
        var firstLauncher = b.Player;

        // Through the result as a player goes: wait out the interstitial, continue, take the base reward.
        b.RunUntil(() =>
        {
            // The overlay is closed only once it reports itself finished; the result page is
            // awaited across further frames, since closing the ad need not show it at once.
            if (MediationSdk.ActiveOverlay is { IsOpen: true, Finished: true } ad) ad.Close();
            return b.Hud.m_result.ActiveSelf;
        }, 20);
        // The order matters: the continue button comes first, then the base reward. Each button is
        // awaited until it can be pressed.
        foreach (var button in new[] { nameof(GameView.r_contionBtn), nameof(GameView.w_x1Btn) })
        {
            b.RunUntil(() => b.Hud.BotButtons().Any(x => x.Name == button && x.Interactable), 5);
            b.Press(button);
        }
        b.RunUntil(() => b.Count(MsgTypeEnum.AddGame_level_n) == 1, 5);
        b.Frames(2);

        Assert.False(SceneObject.Alive(firstLevel));
        Assert.False(Engine.Scene.Component.Alive(firstLauncher));
        Assert.Equal(1, Unit(b).Transform.ChildCount);
        Assert.Equal(Globals.GameType.GameReday, Globals.Instance.CurGameType);
        // The rebuilt level takes the cool-down level's reduction once (the start takes it again).
        Assert.Equal(5 - RoleInfo.Instance.CdList[2], b.Mode.m_cdTime, 1e-4);
        Assert.Equal(2, User.Instance.Data.currentStageId);

        // The first level's start has already sent this message, so the second start is measured
        // as a difference from here.
        int queues = b.Count(MsgTypeEnum.SetLingJiangRoleInfoEvent);
        b.RunUntil(() => b.Hud.BotButtons().Any(x => x.Name == nameof(GameView.startGameBtn) && x.Interactable), 5);
        b.Start();
        Assert.Equal(queues + 1, b.Count(MsgTypeEnum.SetLingJiangRoleInfoEvent));
        Assert.Equal(5 - 2 * RoleInfo.Instance.CdList[2], b.Mode.m_cdTime, 1e-4);
        Assert.Single(b.Player.m_dice);
        Assert.NotNull(b.Enemy.m_dice);
        // Still a single message over two levels: the castle positions were not sent again by the
        // rebuild.
        Assert.Single(b.Sent(MsgTypeEnum.CreaterUIZuoBiao));
    }

    [Fact]
    public void A_rebuild_builds_the_level_of_the_current_stage_row()
    {
        // The boot has already built its level, so the stage id set below takes effect only
        // through the rebuild.
        using var b = new BattleBoot();
        var stage = ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 3)!;
        User.Instance.Data.currentStageId = 3;
        Rebuild(b, 1);
        Assert.Same(stage, b.Mode.m_levelcfg);
        // The enemy's soldiers placed by the build must match the sum of the first three
        // SoldiersValue entries of row 3.
        Assert.Equal(stage.SoldiersValue!.Take(3).Sum(), b.Mode.m_npcAObj!.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, b.Mode.Game_leve_Obj!.Transform.LocalPosition);
        Assert.Contains("开始加载模型 数据3", b.G.Lines);
    }
}
