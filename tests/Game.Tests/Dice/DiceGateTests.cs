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

    /// <summary>What one die did when it made its soldiers.</summary>
    private sealed record Resolution(DiceSiege.Dice Die, bool Player, Vector3 At, int Face, bool[] Marks, List<Role> Soldiers, int Shots, bool Burst);

    private static readonly string[] ShotNames = { "mao(Clone)", "bingzhuiBule(Clone)", "xuanfeng(Clone)", "huoqiou(Clone)" };

    public static TheoryData<TrapType, int> Gates => new()
    {
        { TrapType.x2, 1 }, { TrapType.big, 2 }, { TrapType.kingo, 3 }, { TrapType.ice, 1 }, { TrapType.flame, 2 }, { TrapType.wind, 3 },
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
        var seen = new List<Resolution>();
        var shotsSeen = new HashSet<SceneObject>();
        void Record(DiceSiege.Dice d) => seen.Add(Observe(d, shotsSeen));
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
        foreach (var r in seen) Effects(r);
        // The run's tally counts every die that took a gate, of either side.
        var counted = RunTracker.Summary.GateDice;
        foreach (TrapType t in Enum.GetValues<TrapType>())
            Assert.Equal(seen.Count(s => s.Marks[(int)t]), counted[(int)t]);
        Assert.Contains($" {Name(kind)} {Took(seen, kind, null)}", RunTracker.Summary.GatesLine());
        Assert.Empty(b.G.Errors);
    }

    /// <summary>What the marks a die carried must have made: soldiers (twice the face in x2, big in big), one shot each, or the x2 burst.</summary>
    private static void Effects(Resolution r)
    {
        bool x2 = r.Marks[(int)TrapType.x2], big = r.Marks[(int)TrapType.big];
        bool shots = r.Marks[(int)TrapType.kingo] || r.Marks[(int)TrapType.ice] || r.Marks[(int)TrapType.flame] || r.Marks[(int)TrapType.wind];
        int n = x2 ? 2 * r.Face : r.Face;
        Assert.Equal(n, r.Soldiers.Count);
        Assert.All(r.Soldiers, s => Assert.Equal(big, s.IsBig));
        Assert.All(r.Soldiers, s => Assert.Equal(r.Player, s.IsPlayerRole));
        Assert.Equal(shots ? n : 0, r.Shots);
        Assert.Equal(x2 && !shots, r.Burst);
    }

    private static Resolution Observe(DiceSiege.Dice d, HashSet<SceneObject> shotsSeen)
    {
        var at = d.Transform.Position;
        bool player = !d.IsEnemyDie;
        // The die's soldiers stand where it lay (within its scatter), made this moment.
        var soldiers = RoleInfo.Instance.TeamCountDic[player]
            .Where(s => s is not CastleRole && SceneObject.Alive(s.Owner) && MathF.Abs(s.Transform.Position.X - at.X) <= DiceSiege.Dice.Scatter + 1e-4f
                        && MathF.Abs(s.Transform.Position.Z - at.Z) <= DiceSiege.Dice.Scatter + 1e-4f)
            .ToList();
        // Shots made now, those without a target included (they go at the end of the frame).
        int shots = 0;
        foreach (var t in SceneObject.FindObjectsOfType<Transform>())
        {
            var o = t.Owner;
            if (Array.IndexOf(ShotNames, o.Name) < 0 || !shotsSeen.Add(o)) continue;
            shots++;
        }
        bool burst = SceneObject.FindObjectsOfType<Transform>()
            .Any(t => t.Owner.Name == "Double_01(Clone)" && t.Owner.ActiveInHierarchy && Vector3.Distance(t.Position, at) < 0.1f);
        var marks = new bool[Enum.GetValues<TrapType>().Length];
        marks[(int)TrapType.x2] = d.m_is2X;
        marks[(int)TrapType.big] = d.m_isBig;
        marks[(int)TrapType.kingo] = d.m_isKingo;
        marks[(int)TrapType.ice] = d.m_isIce;
        marks[(int)TrapType.flame] = d.m_isFire;
        marks[(int)TrapType.wind] = d.m_isWind;
        return new Resolution(d, player, at, DiceField.FaceUp(d), marks, soldiers, shots, burst);
    }

    private static int Took(List<Resolution> seen, TrapType kind, bool? player) =>
        seen.Count(s => s.Marks[(int)kind] && (player == null || s.Player == player));

    private static string Name(TrapType t) => t.ToString();
}
