/*
 * Checks what sets the kinds of soldier apart in battle: arrows, strikes, crushing dice, falling
 * off the field, values taken from rows and the perception sphere. Tests steer the battle through
 * the shared Globals.Instance.curGameType. Strikes work under GameIng, while GameReday holds the
 * soldiers still but lets arrows, falling bodies and perception reports go on. A test that needs a
 * still field therefore sets GameReday and, to shoot, switches to GameIng just around AttackEvent.
 * Frames are run after spawning so that soldiers have started before their parts are read.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

[Collection("game")]
public class KindsTests
{
    [Fact]
    public void An_arrow_flies_its_arc_for_0_6_s_and_hurts_a_living_target_wherever_it_walked()
    {
        using var f = new BattleField();
        var archer = f.Spawn<ArcherRole>(true, new Vector3(0, 0, -8));
        var target = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, -2), BattleTables.Soldier(1, "Swordsman", life: 5));
        f.G.Frames(2);
        Globals.Instance.curGameType = Globals.GameType.GameReday; // only the arrow moves
        // Vector3 is a value, so this keeps the spot where the target stands at launch even after
        // the target is moved below.
        var launchEnd = target.Transform.Position;
        var bow = archer.m_kou!.Transform.Position;

        // AttackEvent does nothing outside GameIng. No frame runs before the state is set back, so
        // nobody walks or strikes in between.
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        archer.m_tagetRole = target;
        archer.AttackEvent();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        var arrow = Assert.Single(SceneObject.FindObjectsOfType<Arrow>());
        Assert.Equal("Arrow(Clone)", arrow.Owner.Name);
        // The path leaves out its start: point i lies at t = (i + 1) / 20, so index 9 is t = 0.5
        // and index 19 is the end itself. At t = 0.5 a quadratic curve takes half of its control
        // point's height, hence 2 / 2 = 1 above the midpoint.
        Assert.Equal(20, arrow._path!.Length);
        Assert.Equal(launchEnd, arrow._path[^1]);
        // The control point sits 2 above the midpoint, so the curve's middle is 1 above it.
        Assert.Equal((bow.Y + launchEnd.Y) / 2 + 1f, arrow._path[9].Y, 3);

        target.Transform.Position = new Vector3(3, 0, -1); // it walked on
        // At 0.5 s the arrow is still in the air and at 0.65 s it has landed, which brackets the
        // 0.6 s flight. The hit goes to the target the arrow was shot at, not to whoever stands
        // where it lands.
        f.G.RunFor(0.5);
        Assert.True(arrow.Exists);
        Assert.Equal(5, target.Life);
        f.G.RunFor(0.15);
        Assert.False(arrow.Owner.ActiveSelf); // landed and put away
        Assert.Equal(4, target.Life);

        // The next shot flies the same arrow again, from the bow to where its new target stands.
        var second = f.Spawn<SwordsmanRole>(false, new Vector3(-2, 0, 1), BattleTables.Soldier(1, "Swordsman", life: 5));
        f.G.Frames(1);
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        archer.m_tagetRole = second;
        archer.AttackEvent();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        // A landed arrow is switched off, not destroyed, and the next shot must take that same
        // object and give it a new path and target.
        Assert.Same(arrow, Assert.Single(SceneObject.FindObjectsOfType<Arrow>()));
        Assert.True(arrow.Owner.ActiveSelf);
        Assert.Equal(second.Transform.Position, arrow._path![^1]);
        // Shortly after launch the arrow must be nearer the bow than the old landing spot was, so
        // it set out from the bow again and not from where it last lay.
        f.G.RunFor(0.1);
        Assert.True(Vector3.Distance(arrow.Transform.Position, archer.m_kou!.Transform.Position) < Vector3.Distance(launchEnd, bow));
        f.G.RunFor(0.6);
        Assert.False(arrow.Owner.ActiveSelf);
        // Each target lost one life, 5 - 1 = 4: the reused arrow no longer strikes its first
        // target.
        Assert.Equal((4, 4), (target.Life, second.Life));
    }

    [Fact]
    public void An_arrow_whose_target_died_in_flight_deals_nothing()
    {
        using var f = new BattleField();
        var archer = f.Spawn<ArcherRole>(false, new Vector3(0, 0, 8));
        var target = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 3));
        f.G.Frames(2);
        archer.m_tagetRole = target;
        archer.AttackEvent();
        var arrow = Assert.Single(SceneObject.FindObjectsOfType<Arrow>());
        Assert.Equal("Arrow_enemy(Clone)", arrow.Owner.Name);

        // The target dies 0.2 s into the flight; the next 0.5 s carries the arrow past its landing
        // at 0.6 s. Life is read after the fatal blow, so any later hit would show.
        f.G.RunFor(0.2);
        target.SetLive(target.Life);
        int lifeAtDeath = target.Life;
        f.G.RunFor(0.5);

        Assert.False(arrow.Owner.ActiveSelf);
        Assert.Equal(lifeAtDeath, target.Life);
    }

    [Fact]
    public void No_strike_outside_the_battle_or_without_a_target()
    {
        using var f = new BattleField();
        var sword = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -5));
        var archer = f.Spawn<ArcherRole>(true, new Vector3(2, 0, -5));
        var victim = f.Spawn<CavalryRole>(false, new Vector3(0, 0, -4));
        f.G.Frames(2);
        int life = victim.Life;

        // No frame runs from here to the checks, so only these direct calls could hurt the victim
        // or make an arrow.
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        sword.m_tagetRole = victim;
        archer.m_tagetRole = victim;
        sword.AttackEvent();
        archer.AttackEvent();
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        sword.m_tagetRole = null;
        sword.AttackEvent();

        Assert.Equal(life, victim.Life);
        Assert.Empty(SceneObject.FindObjectsOfType<Arrow>());
    }

    /// <summary>
    /// DiceR kills the player's soldier and spares the enemy's; DiceB does the reverse.
    /// </summary>
    [Theory]
    [InlineData("DiceR(Clone)", true, true)]
    [InlineData("DiceR(Clone)", false, false)]
    [InlineData("DiceB(Clone)", false, true)]
    [InlineData("DiceB(Clone)", true, false)]
    public void A_die_crushes_the_other_sides_soldiers_only(string dieName, bool playerSoldier, bool dies)
    {
        using var f = new BattleField();
        var soldier = f.Spawn<SwordsmanRole>(playerSoldier, new Vector3(0, 0, 0));
        Globals.Instance.curGameType = Globals.GameType.GameReday; // the soldier stands still
        f.G.Frames(2);

        // The die is a bare body with a box, so its name is the one thing here that tells its
        // side.
        var die = new SceneObject(dieName);
        die.Transform.Position = new Vector3(0, 2.5f, 0);
        die.AddComponent<Rigidbody>();
        die.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        f.G.RunFor(1.5);

        Assert.Equal(dies, soldier.m_isDead);
    }

    [Fact]
    public void A_soldier_made_off_the_walkable_surface_falls_and_dies_out_of_the_field()
    {
        using var f = new BattleField();
        // Five units beyond the field's half width there is nothing to walk on, so its agent ends
        // up disabled; the second rider, inside the field, shows that the fall alone kills.
        var lost = f.Spawn<CavalryRole>(true, new Vector3(BattleField.HalfWidth + 5, 0, 0));
        var placed = f.Spawn<CavalryRole>(true, new Vector3(0, 0, -5));
        f.G.RunFor(0.1);
        Assert.False(lost.m_navAgent!.Enabled);

        f.G.RunFor(2.5);

        // A dead rider's body is soon taken away, so by now it may be dead or already gone; either
        // passes.
        Assert.True(lost.m_isDead || !lost.Exists);
        Assert.DoesNotContain(lost, f.Side(true));
        Assert.False(placed.m_isDead);
    }

    [Fact]
    public void Every_kind_starts_from_its_row_and_watches_the_other_sides_layers()
    {
        using var f = new BattleField();
        var sword = f.Spawn<SwordsmanRole>(true, new Vector3(-2, 0, -5));
        var archer = f.Spawn<ArcherRole>(false, new Vector3(0, 0, 5));
        var rider = f.Spawn<CavalryRole>(true, new Vector3(2, 0, -5));
        f.G.Frames(2);

        foreach (var (role, id) in new (Role, int)[] { (sword, 1), (archer, 2), (rider, 3) })
        {
            var row = BattleField.Row(id);
            Assert.Equal((row.Attack, row.Life, row.Speed, row.AttCd, row.AttackDis, row.PerceptiongRange),
                (role.Attack, role.Life, role.Speed, role.AttCd, role.AttackDis, role.PerceptiongRange));
            Assert.Equal(row.Speed, role.m_navAgent!.Speed);
            Assert.Equal(row.PerceptiongRange, role.m_perceptiongRange!.m_sphere!.Radius);
        }
        // Layers are numbered by side: a player's soldier looks for soldiers on 13 and the castle
        // on 10, an enemy's for 12 and 8. Changing the layers of one side must be matched in the
        // other side's spheres.
        Assert.Equal((13, 10), (sword.m_perceptiongRange!.EnemyLayer, sword.m_perceptiongRange.CastleLayer));
        Assert.Equal((12, 8), (archer.m_perceptiongRange!.EnemyLayer, archer.m_perceptiongRange.CastleLayer));
        Assert.Contains(f.EnemyCastle, sword.m_perceptiongRange.RoleList);
        Assert.Contains(f.PlayerCastle, archer.m_perceptiongRange.RoleList);
        // The arrows' starting point is held in m_kou, but its scene object is spelled "kuo".
        Assert.Equal("kuo", archer.m_kou!.Name);
    }

    [Fact]
    public void The_perception_sphere_records_living_enemies_entering_and_leaving()
    {
        using var f = new BattleField();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        // The friend stands nearer than the enemy, 1 unit against 3, so it is the side and not the
        // distance that keeps it off the list.
        var watcher = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 0));
        var friend = f.Spawn<SwordsmanRole>(true, new Vector3(1, 0, 0));
        var enemy = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, 3));
        f.G.RunFor(0.1);
        var range = watcher.m_perceptiongRange!;
        Assert.Contains(enemy, range.RoleList);
        Assert.DoesNotContain(friend, range.RoleList);

        // Moved by hand from 3 to 12 units away, out of the sphere; the 0.1 s gives physics time
        // to report the leaving.
        enemy.Transform.Position = new Vector3(0, 0, 12);
        f.G.RunFor(0.1);
        Assert.DoesNotContain(enemy, range.RoleList);
    }
}
