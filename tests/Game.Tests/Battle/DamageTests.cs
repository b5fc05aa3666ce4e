/*
 * Checks what a blow, a death or a freeze does to a soldier or a castle. A test builds a
 * BattleField, spawns soldiers from small rows, lets a frame or more pass so they can start, then
 * calls SetLive, Dead, AttackEvent or the IsIce setter directly and reads life, flags, side lists
 * and flying numbers. Blows are therefore dealt without waiting for an animation to strike. The
 * game state and the side lists live in singletons, Globals.Instance and RoleInfo.Instance, so the
 * class joins the "game" collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;

namespace DiceSiege.Tests.Battle;

[Collection("game")]
public class DamageTests
{
    [Theory]
    [InlineData(1, true, false)]  // 3 → 2: a number, still alive
    [InlineData(3, true, true)]   // exactly 0: "-1" shown and killed
    [InlineData(4, false, true)]  // below 0: killed without a number
    public void A_blow_shows_its_number_only_down_to_zero_life(int blow, bool number, bool dies)
    {
        using var f = new BattleField();
        var soldier = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -5), BattleTables.Soldier(1, "Swordsman", life: 3));
        f.G.Frames(2);

        // No frame runs between the blow and the checks below, so the number, the side list, the
        // animation, the capsule and the agent must all change inside this call.
        soldier.SetLive(blow);

        var fonts = SceneObjectFonts();
        Assert.Equal(number ? 1 : 0, fonts.Length);
        if (number)
        {
            // The blow of 1 and the blow of 3 both show "-1": the text does not carry the size of
            // the blow.
            Assert.Equal("blueFont(Clone)", fonts[0].Owner.Name);
            Assert.Equal("-1", fonts[0].m_textMesh!.Text);
            Assert.Equal(soldier.Transform.Position.Y + 1, fonts[0].Transform.Position.Y, 3);
        }
        Assert.Equal(dies, soldier.m_isDead);
        Assert.Equal(!dies, f.Side(true).Contains(soldier));
        if (dies)
        {
            Assert.Equal(AnimaotType.Die, soldier.CurAnimaotType);
            Assert.True(soldier.m_capsule!.IsTrigger);
            Assert.False(soldier.m_navAgent!.Enabled);
        }
    }

    /// <summary>
    /// Searches the scene, not one soldier's children, so a count means something only while a
    /// single soldier has been hit.
    /// </summary>
    private static FlyFont[] SceneObjectFonts() => Engine.Scene.SceneObject.FindObjectsOfType<FlyFont>();

    [Fact]
    public void An_enemy_soldier_shows_the_red_counter_and_a_dead_soldier_takes_no_second_death()
    {
        using var f = new BattleField();
        var soldier = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, 5), BattleTables.Soldier(1, "Swordsman", life: 2));
        f.G.Frames(2);

        soldier.SetLive(2);
        Assert.Equal("redFont(Clone)", Assert.Single(SceneObjectFonts()).Owner.Name);
        Assert.True(soldier.m_isDead);

        // Life goes on falling after death, 0 - 1 = -1, but a blow that ends below zero makes no
        // number, so the count stays at one.
        soldier.SetLive(1);
        Assert.Equal(-1, soldier.Life);
        Assert.Single(SceneObjectFonts());
    }

    [Fact]
    public void A_dead_soldier_is_removed_after_its_fall_and_a_rider_sooner()
    {
        using var f = new BattleField();
        var foot = f.Spawn<SwordsmanRole>(true, new Vector3(-2, 0, -5));
        var rider = f.Spawn<CavalryRole>(true, new Vector3(2, 0, -5));
        f.G.Frames(2);

        foot.SetLive(foot.Life);
        rider.SetLive(rider.Life);
        // The checks fall at 0.15, 0.25 and 1.25 s after death: the rider must go between the
        // first two, the foot soldier between the last two.
        f.G.RunFor(0.15);
        Assert.True(rider.Exists);
        f.G.RunFor(0.1);
        Assert.False(rider.Exists);
        Assert.Contains(f.G.Lines, l => l.Contains("强制干掉"));
        Assert.True(foot.Exists);
        f.G.RunFor(1.0);
        Assert.False(foot.Exists);
    }

    [Fact]
    public void A_big_soldier_fights_with_double_attack_and_life_at_one_and_a_half_size()
    {
        using var f = new BattleField();
        // Doubling gives attack 3 * 2 = 6 and life 10 * 2 = 20; the strike below then leaves the
        // victim 50 - 6 = 44.
        var row = BattleTables.Soldier(1, "Swordsman", attack: 3, life: 10);
        var big = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -5), row, big: true);
        var victim = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, -4), BattleTables.Soldier(1, "Swordsman", life: 50));
        f.G.Frames(2);

        Assert.True(big.IsBig);
        Assert.Equal(6, big.Attack);
        Assert.Equal(20, big.Life);
        Assert.Equal(new Vector3(1.5f), big.Transform.LocalScale);
        Assert.Contains(f.G.Lines, l => l.Contains("变大了..."));

        // Target and strike are set by hand, so the result hangs on neither the choice of target
        // nor the timing of the swing.
        big.m_tagetRole = victim;
        big.AttackEvent();
        Assert.Equal(44, victim.Life);
    }

    [Fact]
    public void A_frozen_soldier_stands_for_two_seconds_then_chooses_again()
    {
        using var f = new BattleField();
        var soldier = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -5));
        f.G.RunFor(0.3);
        var ice = new Engine.Scene.SceneObject("ice shard");
        var mark = ice.AddComponent<Marker>();
        // The shard is handed over before the freeze; the thaw must destroy its object along with
        // the frozen state.
        soldier.IceButte = mark;

        soldier.IsIce = true;
        var frozenAt = soldier.Transform.Position;
        Assert.Equal(AnimaotType.Stand, soldier.CurAnimaotType);
        Assert.False(soldier.m_navAgent!.Enabled);

        // 1.9 s is still frozen and 2.1 s is not, which holds the freeze to two seconds give or
        // take a tenth.
        f.G.RunFor(1.9);
        Assert.True(soldier.IsIce);
        Assert.Equal(frozenAt, soldier.Transform.Position);

        f.G.RunFor(0.2);
        Assert.False(soldier.IsIce);
        Assert.True(soldier.m_navAgent.Enabled);
        Assert.False(ice.Exists);
        // It marches again, toward the castle it re-chose.
        Assert.Same(f.EnemyCastle, soldier.m_tagetRole);
        f.G.RunFor(0.5);
        Assert.True(soldier.Transform.Position.Z > frozenAt.Z + 0.5f);
    }

    [Fact]
    public void A_special_shot_kill_takes_the_ice_shard_with_it()
    {
        using var f = new BattleField();
        var soldier = f.Spawn<ArcherRole>(false, new Vector3(0, 0, 5));
        f.G.Frames(2);
        var ice = new Engine.Scene.SceneObject("ice shard");
        soldier.IceButte = ice.AddComponent<Marker>();
        soldier.IsIce = true;

        soldier.Dead(0);
        f.G.Frames(1);

        Assert.True(soldier.m_isDead);
        Assert.False(ice.Exists);
        Assert.DoesNotContain(soldier, f.Side(false));
    }

    [Fact]
    public void Castle_falls_once_sets_the_result_and_keeps_reporting_its_health()
    {
        using var f = new BattleField(castleLife: 10);

        // Reports carry the side and life as a share of the full 10: 10 - 4 = 6 gives 0.6.
        f.EnemyCastle.SetLive(4);
        Assert.Equal((false, 0.6f), f.HpReports[^1]);
        Assert.Equal(Globals.GameType.GameIng, Globals.Instance.curGameType);

        // 6 - 7 would be -1, but the blow that fells the castle leaves life at 0 and reports 0.
        f.EnemyCastle.SetLive(7);
        Assert.Equal(Globals.GameType.GameWin, Globals.Instance.curGameType);
        Assert.Equal(0, f.EnemyCastle.Life);
        Assert.Equal(1, f.GameOvers);
        Assert.Equal((false, 0f), f.HpReports[^1]);
        Assert.False(f.EnemyCastle.Owner.ActiveSelf);

        // A fallen castle is inactive yet still takes blows, now without the stop at zero: 0 - 1 =
        // -1 reports -0.1, while the game-over count stays at one.
        f.EnemyCastle.SetLive(1);
        Assert.Equal(1, f.GameOvers);
        Assert.Equal((false, -0.1f), f.HpReports[^1]);
        Assert.Equal(3, f.HpReports.Count);

        // The level is decided: the player's castle falling after it changes nothing but its bar.
        f.PlayerCastle.SetLive(10);
        Assert.Equal(Globals.GameType.GameWin, Globals.Instance.curGameType);
        Assert.Equal((true, 0f), f.HpReports[^1]);
        Assert.Equal(1, f.GameOvers);
        Assert.True(f.PlayerCastle.Owner.ActiveSelf);
    }

    [Fact]
    public void Side_lists_keep_insertion_order_and_ignore_absent_removals()
    {
        using var f = new BattleField();
        // Spawned without joining, so that the AddRole calls below alone decide the order after
        // the castle, which is already listed.
        var a = f.Spawn<SwordsmanRole>(true, new Vector3(-1, 0, -5), join: false);
        var b = f.Spawn<ArcherRole>(true, new Vector3(1, 0, -5), join: false);
        var info = RoleInfo.Instance;
        info.AddRole(a);
        info.AddRole(b);
        info.ReMoveRole(f.EnemyCastle); // on the other side: its own list, not this one
        info.ReMoveRole(b);
        info.ReMoveRole(b);
        Assert.Equal(new Role[] { f.PlayerCastle, a }, f.Side(true));
        Assert.DoesNotContain(f.EnemyCastle, f.Side(false));
    }

    /// <summary>
    /// An empty component, needed because IceButte holds a component and not a bare scene object.
    /// </summary>
    private sealed class Marker : Engine.Scene.Behaviour { }
}
