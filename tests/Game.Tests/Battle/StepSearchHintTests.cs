using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// In the real battle (both sides made by copies of their real dice, all three kinds, meeting in the
/// middle of the field), every step and for every soldier: the side's step search, started from a
/// fighter it is told of (the soldier's target, any enemy, one that has fallen since an earlier
/// step, a castle, a soldier of its own side), finds what a walk of the side's list finds.
/// </summary>
[Collection("game")]
public sealed class StepSearchHintTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_search_told_of_a_fighter_finds_what_a_walk_of_the_list_finds(int seed)
    {
        using var b = new BattleBoot(seed: seed);
        b.Start();
        b.Mode.npcCastieObj!.Life = 1_000_000;
        b.Mode.heroCastieObj!.Life = 1_000_000;
        var kinds = new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry };
        for (int d = 0; d < 3; d++)
        {
            float x = FieldPlan.Walkable.MinX + 2f + d * (FieldPlan.Walkable.MaxX - FieldPlan.Walkable.MinX - 4f) / 2f;
            b.SideMakes(true, new Vector3(x, 0.5f, FieldPlan.CenterZ - 2f), kinds[d], 30);
            b.SideMakes(false, new Vector3(x, 0.5f, FieldPlan.CenterZ + 2f), kinds[(d + 1) % 3], 30);
        }
        var probe = new SceneObject("search probe").AddComponent<HintProbe>();
        probe.Rng = new Random(seed);
        probe.Castles = new Role[] { b.Mode.npcCastieObj!, b.Mode.heroCastieObj! };
        b.Frames(300);

        Assert.Empty(probe.Differences);
        // The case the hint is for, and the stale one: a fallen fighter's place in an older copy.
        Assert.True(probe.Bounded > 5_000, $"only {probe.Bounded} searches started from a fighter in the copy");
        Assert.True(probe.Fallen > 100, $"only {probe.Fallen} searches were told of a fallen fighter");
    }

    private sealed class HintProbe : Behaviour
    {
        public Random Rng = new(1);
        public Role[] Castles = Array.Empty<Role>();
        public List<string> Differences = new();
        public int Bounded, Fallen;
        private readonly List<Role> _fallen = new();

        protected override void FixedUpdate()
        {
            if (Globals.Instance.curGameType != Globals.GameType.GameIng) return;
            var teams = RoleInfo.Instance.TeamCountDic;
            foreach (var side in new[] { true, false })
            {
                var mine = teams[side];
                var enemies = teams[!side];
                if (enemies.Count == 0 || mine.Count == 0) continue;
                var scan = SideScan.For(!side);
                foreach (var asker in mine.ToArray())
                {
                    if (asker.m_isDead || !asker.Exists) continue;
                    var at = asker.Transform.Position;
                    var hints = new Role?[]
                    {
                        asker.m_tagetRole,
                        enemies[Rng.Next(enemies.Count)],
                        _fallen.Count > 0 ? _fallen[Rng.Next(_fallen.Count)] : null,
                        Castles[Rng.Next(Castles.Length)],
                        mine[Rng.Next(mine.Count)],
                    };
                    foreach (float limit in new[] { MathF.BitIncrement(asker.PerceptiongRange * asker.PerceptiongRange), 10_000f })
                    {
                        var want = SideScan.NearestDirect(enemies, at, limit, out float wantD);
                        foreach (var hint in hints)
                        {
                            if (hint != null && ReferenceEquals(hint.m_scanCopy, scan) && !hint.m_isDead) Bounded++;
                            if (hint != null && hint.m_isDead) Fallen++;
                            var got = scan.Nearest(enemies, at, limit, out float gotD, hint);
                            if (!ReferenceEquals(want, got) || (want != null && wantD != gotD))
                                Differences.Add($"{asker.Owner.Name} at {at} under {limit}, told of {hint?.Owner.Name}: {want?.Owner.Name}@{wantD} against {got?.Owner.Name}@{gotD}");
                        }
                    }
                }
            }
        }

        protected override void LateUpdate()
        {
            // Fallen fighters still on the field, as the killers' targets are until they are cleared.
            foreach (var o in SceneObject.FindObjectsOfType<Role>())
                if (o.m_isDead && o is not CastleRole && !_fallen.Contains(o)) _fallen.Add(o);
        }
    }
}
