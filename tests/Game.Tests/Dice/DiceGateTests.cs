using System.Numerics;
using DiceSiege.Tests.Launch;
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>
/// Gate marks and what they add to a die's resolution, in the running battle: the player's real
/// throws at gates the level's spawner shows, on each level.
/// </summary>
[Collection("game")]
public sealed class DiceGateTests
{
    private const float Ring = GatesTemplates.ZoneRadius * TrapMng.GateWidthScale;
    /// <summary>How far a lying die's corner can reach past its centre on the field.</summary>
    private const float HalfDiagonal = 0.71f;

    public static TheoryData<TrapType, int> Gates => new()
    {
        // Stage 4 plays the meadow again: stage 1, with one enemy swordsman, can end before ten throws.
        { TrapType.x2, 4 }, { TrapType.big, 2 }, { TrapType.kingo, 3 }, { TrapType.ice, 4 }, { TrapType.flame, 2 }, { TrapType.wind, 3 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Dice_thrown_into_a_gate_take_its_effect_and_the_run_counts_them(TrapType kind, int level)
    {
        RunTracker.Reset();
        using var b = new BattleBoot(new GameData { level = level, currentStageId = level }, new Dictionary<int, string> { [5] = "2.5" });
        new SceneObject("Run").AddComponent<RunTracker>();
        // Only the test's gates: the level's own schedule is emptied.
        b.Mode.Game_leve_Obj!.FindChild("Trap")!.GetComponent<TrapMng>()!.trapDic.Clear();
        var seen = new List<GateWatch.Resolution>();
        var shotsSeen = new HashSet<SceneObject>();
        void Record(DiceSiege.Dice d) => seen.Add(GateWatch.Observe(d, shotsSeen));
        DiceSiege.Dice.Resolved += Record;
        try
        {
            b.Start();
            // The enemy's first dice bring the targets the shots need.
            b.RunFor(4);
            TrapGate? gate = null;
            for (int throws = 0; throws < 10 && Took(seen, kind, true) < 2 && Globals.Instance.CurGameType == Globals.GameType.GameIng; throws++)
            {
                if (gate == null || !SceneObject.Alive(gate.Owner) || gate.ClosesAt - b.G.Rt.TimeD < 4)
                    gate = GateZoneTests.OpenGate(b, kind, -2.5f, 4f);
                b.RunUntil(() => b.Player.isOkShoot && b.Player.m_dice.Count > 0 || Globals.Instance.CurGameType != Globals.GameType.GameIng, 5);
                if (Globals.Instance.CurGameType != Globals.GameType.GameIng) break;
                var die = b.Player.m_dice[0];
                var centre = gate.Transform.Position;
                b.Throw(new Vector3(centre.X, 0, centre.Z));
                b.RunUntil(() => !SceneObject.Alive(die.Owner) || Globals.Instance.CurGameType != Globals.GameType.GameIng, 6);

                // Whether it lay in the ring decides the mark; a die on the ring's edge may go either way.
                var r = seen.LastOrDefault(s => s.Die == die);
                if (r == null) continue;
                float off = Vector2.Distance(new Vector2(r.At.X, r.At.Z), new Vector2(centre.X, centre.Z));
                if (off < Ring - HalfDiagonal) Assert.True(r.Marks[(int)kind], $"a die lying {off:0.00} from the {kind} gate's centre took no mark (at {r.At})");
                if (off > Ring + HalfDiagonal) Assert.False(r.Marks[(int)kind], $"a die lying {off:0.00} from the {kind} gate's centre took its mark");
            }
        }
        finally
        {
            DiceSiege.Dice.Resolved -= Record;
        }

        Assert.True(Took(seen, kind, true) >= 1, $"none of the player's dice came to rest in the {kind} gate");
        foreach (var r in seen) GateWatch.Effects(r);
        // The run's tally counts every die that took a gate, of either side.
        var counted = RunTracker.Summary.GateDice;
        foreach (TrapType t in Enum.GetValues<TrapType>())
            Assert.Equal(seen.Count(s => s.Marks[(int)t]), counted[(int)t]);
        Assert.Contains($" {Name(kind)} {Took(seen, kind, null)}", RunTracker.Summary.GatesLine());
        Assert.Empty(b.G.Errors);
    }

    [Fact]
    public void In_autoplayed_levels_a_die_takes_the_gates_it_lies_in_and_makes_what_its_marks_make()
    {
        using var g = new GameTestRuntime(seed: 1);
        var seen = new List<(GateWatch.Resolution r, List<(TrapType kind, float off, double age)> gates)>();
        var shotsSeen = new HashSet<SceneObject>();
        // Read only: an exception here would count as the die's own failure to resolve.
        void Record(DiceSiege.Dice d)
        {
            var at = d.Transform.Position;
            var gates = SceneObject.FindObjectsOfType<TrapGate>().Where(t => SceneObject.Alive(t.Owner))
                .Select(t => (GatesTemplates.Kinds.First(k => k.Tag == t.Owner.Tag).Type,
                              Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(t.Transform.Position.X, t.Transform.Position.Z)),
                              TrapMng.GateSeconds - (t.ClosesAt - g.Rt.TimeD)))
                .ToList();
            seen.Add((GateWatch.Observe(d, shotsSeen), gates));
        }
        DiceSiege.Dice.Resolved += Record;
        try
        {
            g.BootAutoplay();
            while (RunTracker.Summary.Played < 40 && g.Rt.UnscaledTimeD < 40 * 300.0) g.Frames(1);
        }
        finally
        {
            DiceSiege.Dice.Resolved -= Record;
            AdNetworkSimulation.Restore();
        }

        Assert.Equal(40, RunTracker.Summary.Played);
        foreach (var (r, gates) in seen)
        {
            GateWatch.Effects(r);
            foreach (TrapType kind in Enum.GetValues<TrapType>())
            {
                var ofKind = gates.Where(x => x.kind == kind).ToList();
                // A gate shown this very step has not been looked into by the physics yet.
                if (ofKind.Any(x => x.off < Ring - HalfDiagonal && x.age > 0.1))
                    Assert.True(r.Marks[(int)kind], $"a die lying {ofKind.Min(x => x.off):0.00} from a {kind} gate's centre took no mark");
                if (ofKind.All(x => x.off > Ring + HalfDiagonal))
                    Assert.False(r.Marks[(int)kind], $"a die lying clear of every {kind} gate took its mark");
            }
        }
        var counted = RunTracker.Summary.GateDice;
        foreach (TrapType t in Enum.GetValues<TrapType>())
            Assert.Equal(seen.Count(s => s.r.Marks[(int)t]), counted[(int)t]);
        Assert.Contains(seen, s => s.r.Player && s.r.Marks.Any(m => m));
        Assert.Empty(g.Errors);
    }

    private static int Took(List<GateWatch.Resolution> seen, TrapType kind, bool? player) =>
        seen.Count(s => s.Marks[(int)kind] && (player == null || s.Player == player));

    private static string Name(TrapType t) => t.ToString();
}
