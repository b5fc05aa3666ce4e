/*
 * Exercises the shots a marked die fires along with its soldiers. Bullets, fireballs and ice each
 * claim one opposing soldier, and the claim is held at both ends, on the shot and on the role; a
 * tornado has no target and acts on what it touches. Tests load a die, set its mark, call
 * CreateRole or CreateKingo directly and then step frames, so no throw or gate is involved.
 * Targets must be spawned before the die fires, because shots choose at creation and destroyed
 * objects go when the frame ends.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>The four special shots: whom they take, how they hit, and how they end.</summary>
[Collection("game")]
public sealed class ShotsTests
{
    /// <summary>
    /// The three kinds that claim a target. The tornado claims none, so it has tests of its own.
    /// </summary>
    public enum Kind { Bullet, Fire, Ice }

    private static readonly Vector3 DiePlace = new(0, 0.5f, -6);

    /// <summary>A player die lying still at <see cref="DiePlace"/>, marked by the gate of <paramref name="kind"/>.</summary>
    private static DiceSiege.Dice MarkedDie(DiceField f, Kind kind, bool blue = true)
    {
        // Setting the mark directly replaces a pass through a gate. The die is placed by hand and
        // never launched, so it does not resolve by itself.
        var die = f.Load(blue);
        die.Transform.Position = DiePlace;
        die.Transform.Rotation = Quaternion.Identity;
        switch (kind)
        {
            case Kind.Bullet: die.m_isKingo = true; break;
            case Kind.Fire: die.m_isFire = true; break;
            case Kind.Ice: die.m_isIce = true; break;
        }
        return die;
    }

    /// <summary>
    /// The role's end of the claim. There is a separate slot for each kind, so one soldier can be
    /// claimed by a bullet and a fireball at once.
    /// </summary>
    private static Component? Shot(Kind kind, Role role) => kind switch
    {
        Kind.Bullet => role.Butter,
        Kind.Fire => role.FireButter,
        _ => role.IceButte,
    };

    /// <summary>
    /// The shot's end of the claim; tests compare it with Shot to see that both ends agree.
    /// </summary>
    private static Role? TargetOf(Component shot) => shot switch
    {
        Butte b => b.m_tagetRole,
        FireButte fb => fb.m_tagetRole,
        IceButte i => i.m_tagetRole,
        _ => null,
    };

    private static Component[] Shots(Kind kind) => kind switch
    {
        Kind.Bullet => SceneObject.FindObjectsOfType<Butte>(),
        Kind.Fire => SceneObject.FindObjectsOfType<FireButte>(),
        _ => SceneObject.FindObjectsOfType<IceButte>(),
    };

    private static SwordsmanRole Enemy(DiceField f, Vector3 at) => f.Field.Spawn<SwordsmanRole>(false, at);

    [Theory]
    [InlineData(Kind.Bullet)]
    [InlineData(Kind.Fire)]
    [InlineData(Kind.Ice)]
    public void Each_soldier_takes_one_shot_of_a_kind_and_the_surplus_is_destroyed_at_creation(Kind kind)
    {
        using var f = new DiceField();
        var die = MarkedDie(f, kind);
        var a = Enemy(f, new Vector3(-3, 0, 10));
        var b = Enemy(f, new Vector3(3, 0, 10));

        // Five shots for two enemies: two claim a target and three find none.
        die.CreateRole(5);
        // Surplus shots still exist until the frame ends, so counting before this step would
        // include them.
        f.G.Frames(1);

        var shots = Shots(kind);
        Assert.Equal(2, shots.Length);
        // Compared as sets, because which shot took which soldier is not part of the rule.
        Assert.Equal(new HashSet<Role?> { a, b }, shots.Select(TargetOf).ToHashSet());
        Assert.Same(Shot(kind, a), shots.Single(s => TargetOf(s) == a));
        Assert.Same(Shot(kind, b), shots.Single(s => TargetOf(s) == b));
        // Losing shots costs no soldiers: the roll of five still stands in full.
        Assert.Equal(5, f.Made(true).Count);

        // A second die finds both claimed: all its shots go at once.
        var second = MarkedDie(f, kind);
        second.CreateRole(3);
        f.G.Frames(1);
        Assert.Equal(2, Shots(kind).Length);
    }

    [Theory]
    [InlineData(Kind.Bullet)]
    [InlineData(Kind.Fire)]
    [InlineData(Kind.Ice)]
    public void A_shot_takes_the_last_qualifying_soldier_in_list_order_never_a_castle_a_fallen_one_or_one_100_away(Kind kind)
    {
        using var f = new DiceField();
        var die = MarkedDie(f, kind);
        // Much closer to the die than the chosen one (about 8 units against 21) but earlier in the
        // list, so a nearest-first choice would fail here.
        var near = Enemy(f, new Vector3(0, 0, 2));
        var chosen = Enemy(f, new Vector3(4, 0, 15));
        var fallen = Enemy(f, new Vector3(1, -0.5f, 3));
        // 100 or more from the die and from the origin, where a fireball is made before it is placed.
        var far = Enemy(f, new Vector3(0, 0, 110f));
        // This is the side's own list, so reordering it changes what the shot's search meets last.
        var side = f.Side(false);
        // The castle is moved last in the list: list order, not distance or kind, decides.
        side.Remove(f.Field.EnemyCastle);
        side.Add(f.Field.EnemyCastle);

        // No frame is stepped before the checks: the target is claimed and the shot placed within
        // this call.
        die.CreateRole(1);

        var shot = Assert.Single(Shots(kind));
        Assert.Same(chosen, TargetOf(shot));
        Assert.Same(shot, Shot(kind, chosen));
        foreach (var other in new Role[] { near, fallen, far, f.Field.EnemyCastle }) Assert.Null(Shot(kind, other));
        switch (shot)
        {
            case FireButte:
                // A fireball starts above its target and not at the die, so it needs no flight
                // across the field.
                Assert.Equal(chosen.Transform.Position + new Vector3(0, FireButte.DropHeight, 0), shot.Transform.Position);
                break;
            case IceButte:
                Assert.Equal(chosen.Transform.Position, shot.Transform.Position);
                // Ice does its work on creation: it sits on the soldier, who is frozen at once.
                Assert.True(chosen.IsIce);
                break;
            default:
                Assert.True(Vector3.Distance(DiePlace + new Vector3(0, 0.01f, 0), shot.Transform.Position) < 0.05f);
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_die_shoots_at_the_players_soldiers(bool blue)
    {
        using var f = new DiceField();
        var die = MarkedDie(f, Kind.Bullet, blue);
        var mine = f.Field.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -10));
        var theirs = Enemy(f, new Vector3(0, 0, 10));

        // Two shots against one opposing soldier: one survives the frame, and it must not have
        // turned to the soldier on its own side.
        die.CreateRole(2);
        f.G.Frames(1);

        var shot = Assert.Single(SceneObject.FindObjectsOfType<Butte>());
        Assert.Equal(blue, shot.IsPlayerRole);
        Assert.Same(blue ? theirs : mine, shot.m_tagetRole);
    }

    [Theory]
    [InlineData(Kind.Bullet)]
    [InlineData(Kind.Fire)]
    public void A_homing_shot_reaches_a_target_standing_still_and_kills_it(Kind kind)
    {
        using var f = new DiceField();
        // 0.11 past a whole number of 60 fps steps at 14 units a second: a shot that overshot
        // its target by its full step would swing round it for ever.
        float speed = kind == Kind.Bullet ? 14f : 10f;
        var target = Enemy(f, new Vector3(0, 0, 0));
        f.G.Frames(1);
        // Frozen, the target cannot walk into the shot or away from it, so the distance below
        // stays exact.
        target.IsIce = true;
        var shotObj = new SceneObject("shot");
        // For a bullet this is 0.11 + 6 * 14 / 60 = 1.51 units. After six steps 0.11 is left, less
        // than the next step of about 0.23, which is the case that could overshoot.
        shotObj.Transform.Position = new Vector3(0, 0, -(0.11f + 6 * speed / 60f));
        Component shot = kind == Kind.Bullet ? shotObj.AddComponent<Butte>() : shotObj.AddComponent<FireButte>();
        // The shot is built by hand and not by a die, so the search for a target has to be started
        // here.
        if (shot is Butte b) b.SetTarget(); else ((FireButte)shot).SetTarget();
        Assert.Same(target, TargetOf(shot));

        f.G.RunFor(1.0);

        Assert.False(shotObj.Exists);
        Assert.True(target.m_isDead);
        Assert.DoesNotContain(target, f.Side(false));
    }

    [Fact]
    public void A_fireball_whose_target_is_gone_and_finds_no_other_goes_out_while_a_bullet_waits()
    {
        using var f = new DiceField();
        var target = Enemy(f, new Vector3(0, 0, 14));
        // Two dice with different marks put a bullet and a fireball on the same soldier, so both
        // lose their target at the same moment.
        var bulletDie = MarkedDie(f, Kind.Bullet);
        bulletDie.CreateRole(1);
        var fireDie = MarkedDie(f, Kind.Fire);
        fireDie.CreateRole(1);
        var bullet = Assert.Single(SceneObject.FindObjectsOfType<Butte>());
        var fire = Assert.Single(SceneObject.FindObjectsOfType<FireButte>());
        f.G.Frames(2);

        // Destroys the object outright, without Dead, so the shots have to notice a target that
        // has vanished. The enemy castle remains but is no valid replacement.
        SceneObject.Destroy(target.Owner);
        // Gives both shots time to react before the bullet's waiting place is noted; ten more
        // frames then show that it stays put.
        f.G.Frames(2);
        var waitingAt = bullet.Transform.Position;
        f.G.Frames(10);

        Assert.False(fire.Exists);
        Assert.True(bullet.Exists);
        Assert.Equal(waitingAt, bullet.Transform.Position);
    }

    [Fact]
    public void A_tornado_kills_every_enemy_it_touches_passes_its_own_side_and_castles_and_stops_on_layer_22()
    {
        using var f = new DiceField();
        var first = Enemy(f, new Vector3(0, 0, 1.5f));
        var friend = f.Field.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 3f));
        var second = Enemy(f, new Vector3(0, 0, 6f));
        var beyond = Enemy(f, new Vector3(0, 0, 10f));
        var castle = f.Field.EnemyCastle;
        // Puts the castle in the tornado's path. Along z the order is enemy 1.5, friend 3, castle
        // 4.5, enemy 6, wall 8, enemy 10.
        castle.Transform.Position = new Vector3(0, 0, 4.5f);
        int castleLife = castle.Life;
        var wall = DiceField.Slab("wall", GameLayers.TornadoStop, new Vector3(0, 1, 8), new Vector3(6, 2, 0.4f));
        f.G.Frames(1);
        // Frozen, nobody walks or fights while the tornado passes.
        foreach (var r in new Role[] { first, friend, second, beyond }) r.IsIce = true;

        var die = f.Load(true);
        die.Transform.Position = new Vector3(0, 0.5f, 0);
        die.m_isWind = true;
        die.CreateKingo(1);
        var tornado = Assert.Single(SceneObject.FindObjectsOfType<WindButte>());
        Assert.True(tornado.m_isWindStart);
        Assert.InRange(tornado.m_rotationY, -180, 179);
        // Replaces the heading it was created with, so the tornado runs along the row of soldiers
        // whatever the seed.
        tornado.Transform.LocalRotation = Quaternion.Identity; // straight up the line
        // Takes the die out of the scene, so it cannot get in the way at the starting point.
        die.Owner.SetActive(false);

        f.G.RunFor(1.8);

        Assert.True(first.m_isDead);
        // The second enemy stands behind the friend and the castle, so its death also proves that
        // neither of them stopped the tornado.
        Assert.True(second.m_isDead);
        Assert.False(friend.m_isDead);
        Assert.Equal(castleLife, castle.Life);
        // This enemy stands behind the wall; its survival shows that the tornado ended there and
        // did not merely run out of time later.
        Assert.False(beyond.m_isDead);
        Assert.False(tornado.Exists);
        Assert.True(tornado.m_isDead);
        Assert.True(wall.Exists);
    }

    [Fact]
    public void Outside_the_running_battle_homing_shots_stand_still_and_tornadoes_vanish()
    {
        using var f = new DiceField();
        Enemy(f, new Vector3(0, 0, 16));
        var die = MarkedDie(f, Kind.Bullet);
        die.m_isWind = true;
        die.m_isKingo = false;
        die.CreateKingo(1);
        // The marks are swapped between the two calls so that each call makes a single kind of
        // shot.
        die.m_isWind = false;
        die.m_isKingo = true;
        die.CreateKingo(1);
        var bullet = Assert.Single(SceneObject.FindObjectsOfType<Butte>());
        var tornado = Assert.Single(SceneObject.FindObjectsOfType<WindButte>());
        f.G.Frames(5);
        var moving = bullet.Transform.Position;
        // Confirms that the bullet was flying before the battle ends; otherwise standing still
        // afterwards would prove nothing.
        Assert.NotEqual(DiePlace.Z, moving.Z);

        Globals.Instance.curGameType = Globals.GameType.GameWin;
        // One frame lets the new state take effect before the resting place is noted.
        f.G.Frames(1);
        var stopped = bullet.Transform.Position;
        f.G.Frames(30);

        Assert.False(tornado.Exists);
        Assert.True(bullet.Exists);
        Assert.Equal(stopped, bullet.Transform.Position);

        // Back in the battle the same bullet moves again, so it was paused and had not lost its
        // target.
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        f.G.Frames(5);
        Assert.NotEqual(stopped, bullet.Transform.Position);
    }

    [Theory]
    [InlineData("bullet")]
    [InlineData("blow")]
    [InlineData("melt")]
    public void An_ice_shot_ends_with_its_frozen_soldier_or_after_2_seconds(string how)
    {
        using var f = new DiceField();
        var target = Enemy(f, new Vector3(0, 0, 10));
        f.G.Frames(1);
        var die = MarkedDie(f, Kind.Ice);
        die.CreateRole(1);
        var ice = Assert.Single(SceneObject.FindObjectsOfType<IceButte>());
        Assert.True(target.IsIce);
        // About 0.1 s at 60 frames a second, which counts towards the ice's 2 s in the cases
        // below.
        f.G.Frames(6);

        switch (how)
        {
            case "bullet":
                // A direct death ends the ice by the next frame.
                target.Dead(0);
                f.G.Frames(1);
                Assert.False(ice.Exists);
                break;
            case "blow":
                target.SetLive(target.Life);
                // Only about 1.2 s have passed since the freeze by then, so the ice went with its
                // soldier and not through its 2 s limit.
                f.G.RunFor(1.1);
                Assert.False(ice.Exists);
                break;
            default:
                // The ice is about 1.6 s old here and must still hold; the further 0.6 s takes it
                // to about 2.2 s, past the limit, and the soldier is released alive.
                f.G.RunFor(1.5);
                Assert.True(ice.Exists);
                Assert.True(target.IsIce);
                f.G.RunFor(0.6);
                Assert.False(ice.Exists);
                Assert.False(target.IsIce);
                break;
        }
    }
}
