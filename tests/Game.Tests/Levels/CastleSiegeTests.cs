using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Navigation;

namespace DiceSiege.Tests.Levels;

/// <summary>
/// A crowd of real soldiers, made by a copy of the player's real die in the real battle, marches on
/// the enemy's real castle: more of them than its gate can take.
/// </summary>
[Collection("game")]
public sealed class CastleSiegeTests
{
    public static TheoryData<SoldiersEnum, int> Crowds => new()
    {
        { SoldiersEnum.Sworsman, 26 },
        { SoldiersEnum.Cavalry, 16 },
        { SoldiersEnum.Archer, 26 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_crowd_at_the_castle_spreads_over_free_places_strikes_from_those_in_reach_and_never_runs_on_the_spot(SoldiersEnum kind, int count)
    {
        using var b = new BattleBoot(seed: 4);
        b.Start();
        var castle = b.Mode.npcCastieObj!;
        // Both castles must stand while the crowd is watched (the player throws nothing meanwhile).
        b.CastlesHold();
        var crowd = b.DieMakes(new Vector3(FieldPlan.CenterX, 0.5f, 9f), kind, count);
        Assert.Equal(count, crowd.Count);

        var still = crowd.ToDictionary(r => r, r => (at: r.Transform.Position, since: 0.0));
        var struck = new HashSet<Role>();
        double start = b.G.Rt.TimeD, longestJog = 0;
        Role? jogger = null;
        while (b.G.Rt.TimeD - start < 30)
        {
            b.Frames(1);
            Assert.True(Globals.GameType.GameIng == Globals.Instance.CurGameType, $"{Globals.Instance.CurGameType} at {b.G.Rt.TimeD - start:0.0} s, castles {castle.Life} and {b.Mode.heroCastieObj!.Life}");
            double now = b.G.Rt.TimeD;
            foreach (var r in crowd)
            {
                if (r.m_isDead || !r.Exists) continue;
                var (at, since) = still[r];
                if (Vector3.Distance(at, r.Transform.Position) > 0.3f || r.CurAnimaotType != AnimaotType.Run) still[r] = (r.Transform.Position, now);
                else if (now - since > longestJog) (longestJog, jogger) = (now - since, r);
                if (r.CurAnimaotType == AnimaotType.Attack && ReferenceEquals(r.m_tagetRole, castle)) struck.Add(r);
            }
        }

        // Nobody stands in the run pose without getting anywhere.
        Assert.True(longestJog < 1.0, $"{jogger?.Owner.Name} ran on the spot for {longestJog:0.0} s at {jogger?.Transform.Position}");
        var alive = crowd.Where(r => !r.m_isDead && r.Exists && ReferenceEquals(r.m_tagetRole, castle)).ToList();
        Assert.NotEmpty(alive);
        var gate = castle.Transform.Position;
        var inReach = new List<Role>();
        foreach (var r in alive)
        {
            float d = Vector3.Distance(gate, r.Transform.Position);
            // At the end each one strikes from within reach, walks to a place freed for it, or waits,
            // standing, on a place just beyond reach.
            if (r.CurAnimaotType == AnimaotType.Run) Assert.True(r.m_navAgent!.HasPath);
            else if (d <= r.AttackDis) inReach.Add(r);
            else
            {
                Assert.Equal(AnimaotType.Stand, r.CurAnimaotType);
                Assert.InRange(d, r.AttackDis, r.AttackDis + Role.WaitBand + 0.5f);
            }
            Assert.True(NavigationSystem.Current.IsOnSurface(r.Transform.Position));
        }
        // Those in reach strike (a blow at least every cool-down and a strike's length).
        var blows = inReach.ToDictionary(r => r, _ => 0);
        var last = inReach.ToDictionary(r => r, r => (pose: r.CurAnimaotType, cd: r.m_attCdRun));
        for (int i = 0; i < 150; i++)
        {
            b.Frames(1);
            foreach (var r in inReach)
            {
                // One that turns on an enemy soldier coming near is no longer at the castle.
                if (!ReferenceEquals(r.m_tagetRole, castle) || r.m_isDead) blows[r] = -1;
                if (blows[r] < 0) continue;
                var (pose, cd) = last[r];
                // A blow begins when the strike is played anew: the pose turns to it, or its count restarts.
                if (r.CurAnimaotType == AnimaotType.Attack && (pose != AnimaotType.Attack || r.m_attCdRun < cd)) blows[r]++;
                last[r] = (r.CurAnimaotType, r.m_attCdRun);
            }
        }
        Assert.All(inReach, r => Assert.True(blows[r] != 0, $"{r.Owner.Name} in reach at {r.Transform.Position} never struck"));
        // The gate is not jammed: the places in reach are taken.
        int gateTakes = kind switch { SoldiersEnum.Sworsman => 8, SoldiersEnum.Cavalry => 5, _ => 20 };
        Assert.True(struck.Count >= System.Math.Min(gateTakes, alive.Count), $"only {struck.Count} of {alive.Count} struck the castle");
        // Nobody stands on anybody.
        var standing = alive.Where(r => r.Exists && !r.m_isDead && r.CurAnimaotType != AnimaotType.Run).ToList();
        for (int i = 0; i < standing.Count; i++)
            for (int j = i + 1; j < standing.Count; j++)
            {
                float apart = Vector2.Distance(Flat(standing[i]), Flat(standing[j]));
                Assert.True(apart > 0.35f, $"{standing[i].CurAnimaotType} at {standing[i].Transform.Position} and {standing[j].CurAnimaotType} at {standing[j].Transform.Position} stand {apart:0.00} apart");
            }
        Assert.Empty(b.G.Errors);
    }

    private static Vector2 Flat(Role r) => new(r.Transform.Position.X, r.Transform.Position.Z);
}
