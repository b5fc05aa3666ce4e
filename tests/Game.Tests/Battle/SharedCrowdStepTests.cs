using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Navigation;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// A big crowd in the real battle, made by copies of both sides' real dice, walked with the agents'
/// separation shared out over the worker crew and again with the crew switched off: every soldier
/// must stand at the very same point, turned the very same way, frame after frame.
/// </summary>
[Collection("game")]
public sealed class SharedCrowdStepTests
{
    public static TheoryData<int, SoldiersEnum, int> Crowds => new()
    {
        // seed, kind, soldiers a die (five dice a side)
        { 1, SoldiersEnum.Sworsman, 56 },
        { 4, SoldiersEnum.Cavalry, 60 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_crowd_walks_the_same_with_the_crew_as_without_it(int seed, SoldiersEnum kind, int perDie)
    {
        var shared = Walk(seed, kind, perDie, crew: true);
        var alone = Walk(seed, kind, perDie, crew: false);

        Assert.Equal(alone.Count, shared.Count);
        for (int f = 0; f < alone.Count; f++)
        {
            Assert.Equal(alone[f].Count, shared[f].Count);
            for (int k = 0; k < alone[f].Count; k++)
            {
                var (name, at, turn) = alone[f][k];
                Assert.True(name == shared[f][k].name && at == shared[f][k].at && turn == shared[f][k].turn,
                    $"frame {f}: {name} at {at} {turn} alone, {shared[f][k].name} at {shared[f][k].at} {shared[f][k].turn} with the crew");
            }
        }
    }

    private static List<List<(string name, Vector3 at, Quaternion turn)>> Walk(int seed, SoldiersEnum kind, int perDie, bool crew)
    {
        Crew.Enabled = crew;
        try
        {
            using var b = new BattleBoot(seed: seed);
            b.Start();
            b.Mode.npcCastieObj!.Life = 1_000_000;
            b.Mode.heroCastieObj!.Life = 1_000_000;
            // Five dice a side across the middle of the field, a few metres apart: each lot is pushed
            // apart from one spot, then the two sides walk into each other.
            var crowd = new List<Role>();
            for (int d = 0; d < 5; d++)
            {
                float x = FieldPlan.Walkable.MinX + 1.5f + d * (FieldPlan.Walkable.MaxX - FieldPlan.Walkable.MinX - 3f) / 4f;
                crowd.AddRange(Make(b, true, new Vector3(x, 0.5f, FieldPlan.CenterZ - 3f), kind, perDie));
                crowd.AddRange(Make(b, false, new Vector3(x, 0.5f, FieldPlan.CenterZ + 3f), kind, perDie));
            }
            Assert.True(NavigationSystem.Current.AgentCount >= NavigationSystem.ShareFrom,
                $"{NavigationSystem.Current.AgentCount} agents: too few to be shared out");

            var frames = new List<List<(string, Vector3, Quaternion)>>();
            var start = crowd.Select(r => r.Transform.Position).ToList();
            for (int f = 0; f < 150; f++)
            {
                b.Frames(1);
                if (f % 10 != 9) continue;
                var poses = new List<(string, Vector3, Quaternion)>();
                foreach (var r in SceneObject.FindObjectsOfType<Role>())
                    if (r is not CastleRole && r.Exists) poses.Add((r.Owner.Name, r.Transform.Position, r.Transform.Rotation));
                frames.Add(poses);
            }
            // The lots really were spread and marched: the comparison is not of a crowd standing still.
            int moved = crowd.Where((r, i) => r.Exists && Vector3.Distance(start[i], r.Transform.Position) > 1f).Count();
            Assert.True(moved > crowd.Count / 2, $"only {moved} of {crowd.Count} soldiers got more than a metre from their die");
            return frames;
        }
        finally { Crew.Enabled = true; }
    }

    private static List<Role> Make(BattleBoot b, bool player, Vector3 at, SoldiersEnum kind, int count) => b.SideMakes(player, at, kind, count);
}
