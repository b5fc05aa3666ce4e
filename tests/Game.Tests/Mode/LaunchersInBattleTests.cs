using System.Numerics;
using Engine.Tweening;

namespace DiceSiege.Tests.Mode;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>Both launchers in the real battle: a drag while an earlier die resolves, and the end of the level.</summary>
[Collection("game")]
public sealed class LaunchersInBattleTests
{
    [Fact]
    public void A_drag_while_the_earlier_die_makes_its_soldiers_keeps_its_aim_and_throws_where_it_points()
    {
        // A one-second cycle: the next die is loaded while the first is still tumbling.
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = "1" });
        b.Start();
        b.Throw();
        var first = (Dice)b.Sent(MsgTypeEnum.ShootSetRoleEvent).Last()[0]!;
        b.RunUntil(() => b.Player.IsOkShoot && b.Player.m_dice.Count > 0, 2);
        Assert.True(first.Exists, "the first die resolved before the second drag could start");

        var marker = b.Player.EndObj!;
        var line = b.Player.lineDisplay!.Owner;
        var side = RoleInfo.Instance.TeamCountDic[true];
        int soldiers = side.Count;
        var at = new Vector2(Engine.Platform.Screen.Width * 0.5f, Engine.Platform.Screen.Height * 0.45f);
        b.Pointer.Position = at;
        b.Frames(1);
        b.Pointer.Press();
        b.Frames(1);
        // Drag slowly up the field until well after the first die has made its soldiers.
        bool resolvedDuringDrag = false;
        Vector3 last = marker.Transform.Position;
        for (int i = 1; i <= 240 && !(resolvedDuringDrag && i > 200); i++)
        {
            b.Pointer.Position = at + new Vector2(0, i);
            b.Frames(1);
            if (!first.Exists && side.Count > soldiers) resolvedDuringDrag = true;
            Assert.True(b.Player.HandIng);
            Assert.True(marker.ActiveSelf, $"the marker vanished {i} frames into the drag");
            Assert.True(line.ActiveSelf, $"the aim line vanished {i} frames into the drag");
            var now = marker.Transform.Position;
            // One pixel of drag a frame: the marker creeps on over the field, it never jumps back to the launcher.
            Assert.True(Vector2.Distance(new(now.X, now.Z), new(last.X, last.Z)) < 0.2f, $"the marker jumped from {last} to {now}");
            last = now;
        }
        Assert.True(resolvedDuringDrag, "the first die never made its soldiers during the drag");

        var aim = b.Player.vector3s![^1];
        b.Pointer.Release();
        b.Frames(1);
        b.Pointer.Position = new Vector2(-100, -100);
        var second = (Dice)b.Sent(MsgTypeEnum.ShootSetRoleEvent).Last()[0]!;
        Assert.NotSame(first, second);
        Vector3? landed = null;
        b.RunUntil(() => { if (second._isPen) landed ??= second.Transform.Position; return landed != null; }, 3);
        Assert.True(Vector2.Distance(new(landed!.Value.X, landed.Value.Z), new(aim.X, aim.Z)) < 1.2f,
            $"the die aimed at {aim} came down at {landed}");
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData(false, Globals.GameType.GameWin)]
    [InlineData(true, Globals.GameType.GameFail)]
    public void Once_a_castle_has_fallen_neither_launcher_fires(bool playersCastle, Globals.GameType end)
    {
        using var b = new BattleBoot();
        b.Start();
        // The enemy's marker is on its way to its target, and the player is dragging.
        b.RunUntil(() => Tweens.IsTweening(b.Enemy.EndObj!.Transform), 8);
        b.RunUntil(() => b.Player.IsOkShoot && b.Player.m_dice.Count > 0, 6);
        var at = new Vector2(Engine.Platform.Screen.Width * 0.5f, Engine.Platform.Screen.Height * 0.45f);
        b.Pointer.Position = at;
        b.Frames(1);
        b.Pointer.Press();
        b.Frames(1);
        b.Pointer.Position = at + new Vector2(0, 120);
        b.Frames(1);
        Assert.True(b.Player.HandIng);
        int thrown = b.Count(MsgTypeEnum.ShootSetRoleEvent);
        var enemyDie = b.Enemy.m_dice!;
        Assert.False(enemyDie.flyIng);

        var castle = playersCastle ? b.Mode.heroCastieObj! : b.Mode.npcCastieObj!;
        castle.SetLive(castle.Life);
        Assert.Equal(end, Globals.Instance.CurGameType);
        b.Pointer.Release();
        b.RunFor(3);

        Assert.Equal(thrown, b.Count(MsgTypeEnum.ShootSetRoleEvent));
        Assert.False(Tweens.IsTweening(b.Enemy.EndObj!.Transform), "the enemy's aim never ended");
        Assert.False(enemyDie.flyIng, "the enemy threw after the level was over");
        Assert.Equal(end, Globals.Instance.CurGameType);
    }
}
