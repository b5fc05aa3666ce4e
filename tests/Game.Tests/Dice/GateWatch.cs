using System.Numerics;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>Reads what a die made at the moment it resolved (soldiers, shots, the x2 burst) and checks it against the marks it carried.</summary>
internal static class GateWatch
{
    /// <summary>What one die did when it made its soldiers.</summary>
    public sealed record Resolution(DiceSiege.Dice Die, bool Player, Vector3 At, int Face, bool[] Marks, List<Role> Soldiers, int Shots, bool Burst);

    private static readonly string[] ShotNames = { "mao(Clone)", "bingzhuiBule(Clone)", "xuanfeng(Clone)", "huoqiou(Clone)" };

    /// <summary>What the marks a die carried must have made: soldiers (twice the face in x2, big in big), one shot each, or the x2 burst.</summary>
    public static void Effects(Resolution r)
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

    public static Resolution Observe(DiceSiege.Dice d, HashSet<SceneObject> shotsSeen)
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
}
