/*
 * Checks which enemy a soldier picks as m_tagetRole. Most tests place soldiers at measured spots
 * on a paused field, run two frames, then call SetTarget by hand and compare the result with the
 * expected soldier or the enemy castle. Two others let the battle run, so the choice comes out of
 * the frames and physics steps themselves. The last compares the search SideScan uses within a
 * step against its plain walk of the same list. Small behaviours added to the scene act or record
 * from inside FixedUpdate, and the assertions read their fields once the frames are over.
 */
using System.Numerics;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which these need:
/// Globals.Instance and RoleInfo.Instance are shared by the whole process.
/// </summary>
[Collection("game")]
public class TargetChoiceTests
{
    // Soldiers are made while the battle is paused, so nothing moves while the choice is tested.
    private static BattleField PausedField()
    {
        var f = new BattleField();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        return f;
    }

    /// <summary>
    /// The radius is inclusive: with perception 5, enemies at 4.99 and 5 are taken. At 5.01 the
    /// enemy is passed over, and a soldier without a target falls back to the enemy castle.
    /// </summary>
    [Theory]
    [InlineData(5.0f, true)]      // exactly at the radius
    [InlineData(4.99f, true)]
    [InlineData(5.01f, false)]
    public void An_enemy_at_the_perception_radius_is_chosen(float distance, bool chosen)
    {
        using var f = PausedField();
        var me = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 0), BattleTables.Soldier(1, "Swordsman", perception: 5f));
        var enemy = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, distance));
        f.G.Frames(2);

        // Cleared because the frames before may already have set a target; the assertion must show
        // what this one call chooses.
        me.m_tagetRole = null;
        me.SetTarget();

        Assert.Same(chosen ? enemy : f.EnemyCastle, me.m_tagetRole);
    }

    /// <summary>
    /// The cap of 100 is exclusive, unlike the perception radius: 99.5 is taken and exactly 100 is
    /// not, although the soldier's radius of 500 would cover both.
    /// </summary>
    [Theory]
    [InlineData(99.5f, true)]
    [InlineData(100f, false)]
    [InlineData(150f, false)]
    public void Nothing_100_or_more_away_is_chosen_whatever_the_radius(float distance, bool chosen)
    {
        using var f = PausedField();
        var me = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 0), BattleTables.Soldier(1, "Swordsman", perception: 500f));
        // The enemy castle is near the player's (both in reach of the radius, neither of interest here):
        // move the castles out of the way so only the far enemy competes.
        f.EnemyCastle.Transform.Position = new Vector3(0, 0, 400);
        f.PlayerCastle.Transform.Position = new Vector3(0, 0, -400);
        var enemy = f.Spawn<SwordsmanRole>(false, new Vector3(distance, 0, 0));
        f.G.Frames(2);

        me.m_tagetRole = null;
        me.SetTarget();

        // The castle now stands 400 away and is still the expected answer, so the fallback to it
        // is not bound by the cap.
        Assert.Same(chosen ? enemy : f.EnemyCastle, me.m_tagetRole);
    }

    [Fact]
    public void Equal_distances_go_to_the_earlier_list_entry()
    {
        using var f = PausedField();
        var me = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 0));
        // Both enemies are exactly 3 away on opposite sides, so only their order in the side's
        // list can decide.
        var first = f.Spawn<SwordsmanRole>(false, new Vector3(3, 0, 0));
        var second = f.Spawn<SwordsmanRole>(false, new Vector3(-3, 0, 0));
        f.G.Frames(2);

        me.SetTarget();
        Assert.Same(first, me.m_tagetRole);

        // Reordering the list reverses the choice.
        f.Side(false).Remove(first);
        // Added back at the end, the first enemy now comes after the second.
        f.Side(false).Add(first);
        // Without this, an answer could be the earlier target carried over instead of a fresh
        // choice.
        me.m_tagetRole = null;
        me.SetTarget();
        Assert.Same(second, me.m_tagetRole);
    }

    [Fact]
    public void A_nearest_enemy_out_of_perception_leaves_the_target_and_dead_ones_are_skipped()
    {
        using var f = PausedField();
        var me = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, 0), BattleTables.Soldier(1, "Swordsman", perception: 5f));
        // At distance 1 this one would win if the search did not skip the dead; the next, at 6,
        // lies beyond the radius of 5.
        var dead = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, 1));
        var outside = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, 6));
        f.G.Frames(2);
        dead.m_isDead = true;

        me.m_tagetRole = f.EnemyCastle;
        me.SetTarget();
        Assert.Same(f.EnemyCastle, me.m_tagetRole);

        // Its distance is the root of 4 + 9, about 3.6, so it is inside the radius and replaces
        // the castle without the target being cleared first.
        var inside = f.Spawn<SwordsmanRole>(false, new Vector3(2, 0, 3));
        me.SetTarget();
        Assert.Same(inside, me.m_tagetRole);
        Assert.NotSame(outside, me.m_tagetRole);
    }

    [Fact]
    public void A_marching_soldier_switches_to_a_fighter_the_moment_it_enters_the_radius()
    {
        using var f = new BattleField();
        var marcher = f.Spawn<SwordsmanRole>(true, new Vector3(0, 0, -10));
        float radius = marcher.soldiers!.PerceptiongRange;
        f.G.RunFor(0.5);
        Assert.Same(f.EnemyCastle, marcher.m_tagetRole);
        Assert.Equal(AnimaotType.Run, marcher.CurAnimaotType);

        // An enemy far up the field walks toward it.
        var enemy = f.Spawn<SwordsmanRole>(false, new Vector3(0, 0, 6));
        float closestBeforeSwitch = float.MaxValue;
        // The cap of 600 frames keeps a soldier that never switches from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 600 && !ReferenceEquals(marcher.m_tagetRole, enemy); i++)
        {
            // Measured before the frame runs, so when the loop ends this holds the distance just
            // ahead of the frame in which the switch happened.
            closestBeforeSwitch = Vector3.Distance(marcher.Transform.Position, enemy.Transform.Position);
            f.G.Frames(1);
        }

        Assert.Same(enemy, marcher.m_tagetRole);
        // It switched within one frame's walk of the radius, not before reaching it.
        float walk = (marcher.Speed + enemy.Speed) / 60f * 2f;
        // The tolerance is two frames of 1/60 s at both speeds added together, since the two may
        // be closing in on each other.
        Assert.InRange(closestBeforeSwitch, radius - walk, radius + walk);
    }

    [Fact]
    public void A_soldier_added_during_a_physics_step_is_seen_by_the_soldiers_stepping_after_it()
    {
        using var f = new BattleField();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        // The order of creation matters: the test relies on the early soldier, the adder, the late
        // soldier and the probe stepping in that order.
        var early = f.Spawn<SwordsmanRole>(true, new Vector3(-3, 0, -5));
        var adder = new Engine.Scene.SceneObject("die").AddComponent<AddInStep>();
        var late = f.Spawn<SwordsmanRole>(true, new Vector3(3, 0, -5));
        var probe = new Engine.Scene.SceneObject("probe").AddComponent<TargetProbe>();
        // Left out of its side's list, so nobody can choose it until the adder calls AddRole.
        var newcomer = f.Spawn<SwordsmanRole>(false, new Vector3(3, 0, -3), join: false);
        f.G.Frames(2);
        probe.Watched = late;
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        f.G.Frames(3, dt: 0.02f); // both march on the castle; the side's copy is in use
        Assert.Same(f.EnemyCastle, late.m_tagetRole);

        adder.Add = newcomer;
        f.G.Frames(1, dt: 0.02f);

        // Read by the probe inside the step, after the late soldier's turn. A newcomer noticed
        // only one step later would leave the castle here.
        Assert.Same(newcomer, probe.SeenInSameStep);
        Assert.Same(newcomer, late.m_tagetRole);
    }

    // Crowds big enough for the physics step's cell search, compared with a plain walk of the list:
    // an even scatter, stacks on the same spots (ties everywhere), askers far outside the crowd, and
    // an army in its own half with askers just short of its front (as two armies meet).
    [Theory]
    [InlineData(60, 0)]
    [InlineData(300, 0)]
    [InlineData(200, 1)]
    [InlineData(500, 1)]
    [InlineData(120, 2)]
    [InlineData(500, 3)]
    public void The_step_search_picks_what_a_walk_of_the_list_picks(int enemies, int layout)
    {
        using var f = PausedField();
        // The seed comes from the case's own numbers, so each case gets the same crowd on every
        // run and a failure can be repeated.
        var rng = new Random(enemies * 7 + layout);
        float Near(float half) => (float)(rng.NextDouble() * 2 - 1) * half;
        for (int i = 0; i < enemies; i++)
        {
            // Layout 1 has whole-number spots only, 7 across by 13 along, so 200 enemies on 91
            // spots must share some. Layout 3 puts the army at z from 4 to 16; the others scatter
            // it over the field.
            var at = layout == 1
                ? new Vector3(rng.Next(-3, 4), 0, rng.Next(-6, 7))
                : layout == 3
                ? new Vector3(Near(BattleField.HalfWidth - 1), 0, 4f + MathF.Abs(Near(12f)))
                : new Vector3(Near(BattleField.HalfWidth - 1), 0, Near(BattleField.HalfLength - 3));
            f.Spawn<SwordsmanRole>(false, at, join: true);
        }
        var askers = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            // Layout 2 sends askers up to 140 out on either axis, well past the crowd.
            float spread = layout == 2 ? 140f : BattleField.HalfLength;
            // Between the stacks, halfway: as far from one as from the next.
            askers.Add(layout == 1
                ? new Vector3(rng.Next(-4, 4) + 0.5f, 0, rng.Next(-7, 7) + (i % 2) * 0.5f)
                : layout == 3
                ? new Vector3(Near(BattleField.HalfWidth), 0, 4f - MathF.Abs(Near(6f)))
                : new Vector3(Near(spread), Near(1), Near(spread)));
        }
        askers.Add(new Vector3(0, 0, 0));
        // Comparisons with NaN are false, so this asker checks that both searches still agree when
        // no distance can be ordered.
        askers.Add(new Vector3(float.NaN, 0, 1));
        var probe = new Engine.Scene.SceneObject("probe").AddComponent<SearchProbe>();
        probe.Askers = askers;
        // The last limit is the next float above 9, where a difference of one rounding step
        // between the two searches would show.
        probe.Limits = new[] { 4f, 25f, 10_000f, MathF.BitIncrement(9f) };
        f.G.Frames(2, dt: 0.02f);

        // Guards against an empty pass: had the probe never stepped, there would be no differences
        // either.
        Assert.True(probe.Compared > 0);
        Assert.Empty(probe.Differences);
    }

    /// <summary>
    /// Runs both searches from within a physics step, for each asker under each limit. Mismatches
    /// are collected as text and asserted on after the frames, so one run reports them together.
    /// </summary>
    private sealed class SearchProbe : Engine.Scene.Behaviour
    {
        public List<Vector3> Askers = new();
        public float[] Limits = Array.Empty<float>();
        public int Compared;
        public List<string> Differences = new();

        protected override void FixedUpdate()
        {
            var list = RoleInfo.Instance.TeamCountDic[false];
            foreach (var at in Askers)
                foreach (var limit in Limits)
                {
                    var want = SideScan.NearestDirect(list, at, limit, out float wantD);
                    var got = SideScan.For(false).Nearest(list, at, limit, out float gotD);
                    Compared++;
                    // Compared by reference, because among stacked enemies an equal distance does
                    // not prove the same pick. The distances must match exactly, but count only
                    // when the plain walk found someone.
                    if (!ReferenceEquals(want, got) || (want != null && wantD != gotD))
                        Differences.Add($"at {at} under {limit}: {want?.Owner.Name}@{wantD} against {got?.Owner.Name}@{gotD}");
                }
        }
    }

    // Stands in for a die that makes soldiers in its own physics step.
    private sealed class AddInStep : Engine.Scene.Behaviour
    {
        public Role? Add;

        /// <summary>
        /// Adds its soldier once: the field is emptied afterwards, so later steps do nothing.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (Add == null) return;
            RoleInfo.Instance.AddRole(Add);
            Add = null;
        }
    }

    /// <summary>
    /// Copies the watched soldier's target at its own turn in the step, so it must step after that
    /// soldier to see the choice made in the same step.
    /// </summary>
    private sealed class TargetProbe : Engine.Scene.Behaviour
    {
        public Role? Watched;
        public Role? SeenInSameStep;

        protected override void FixedUpdate()
        {
            if (Watched != null) SeenInSameStep = Watched.m_tagetRole;
        }
    }
}
