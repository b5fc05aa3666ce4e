/*
 * Runs the gate spawner frame by frame in a launch rig to check when gates appear and vanish,
 * where they are placed, and how the board turns. Stage builds the config row with the gate
 * counts, Spawner hangs a TrapMng on a hand-built trap area, and Gates and KindOf read back what
 * appeared. TrapMng receives its area and row only after AddComponent, so the tests run frames
 * before they read the schedule in trapDic. Sharing the "game" collection keeps xUnit from running
 * these tests in parallel against the one Globals.Instance.
 */
using System.Numerics;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

[Collection("game")]
public sealed class TrapMngTests
{
    /// <summary>
    /// A count left out stays 0, which asks for no gate of that kind.
    /// </summary>
    private static StageConfig Stage(int x2 = 0, int big = 0, int kingo = 0, int ice = 0, int wind = 0, int flame = 0)
    {
        var row = new StageConfig();
        row.InitData(new Dictionary<string, object?>
        {
            ["id"] = 1,
            ["doubleOffices"] = x2,
            ["bigOffices"] = big,
            ["kingoOffices"] = kingo,
            ["iceOffices"] = ice,
            ["windOffices"] = wind,
            ["flameOffices"] = flame,
            ["maxSecond"] = 41,
        });
        return row;
    }

    /// <summary>The level's trap area with its "testTrap" child, and the spawner the level build adds to it.</summary>
    private static TrapMng Spawner(StageConfig row, float testTrapHeight = 0.06f)
    {
        var trap = new SceneObject("Trap");
        trap.Transform.Position = new Vector3(0.5f, 0, 3);
        // Gates must take their scale from this child; it carries no TrapGate itself, so Gates
        // skips it.
        var test = new SceneObject("testTrap", trap.Transform);
        test.Transform.LocalScale = new Vector3(0.06f, testTrapHeight, 0.06f);
        test.SetActive(false);
        var mng = trap.AddComponent<TrapMng>();
        mng.CurTrapObj = trap;
        mng.configComponent = row;
        return mng;
    }

    private static List<TrapGate> Gates(TrapMng mng) =>
        mng.CurTrapObj!.Transform.Children.Select(c => c.Owner.GetComponent<TrapGate>()).OfType<TrapGate>().Where(g => g.Exists).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(99)]
    public void TwoX2AndOneIceMakeThreeGatesFiveToFourteenSecondsInThenFourToEightApart(int seed)
    {
        using var rig = new LaunchRig(seed);
        var mng = Spawner(Stage(x2: 2, ice: 1));
        rig.Frames(1);

        // Copied before the long run, because an entry leaves trapDic once its gate has spawned.
        var keys = mng.trapDic.Keys.OrderBy(k => k).ToArray();
        Assert.Equal(3, keys.Length);
        Assert.InRange(keys[0], 5, 14);
        for (int i = 1; i < keys.Length; i++) Assert.InRange(keys[i] - keys[i - 1], 4, 8);
        // The kinds come in no fixed order, so both sides are compared sorted by name, "ice"
        // before "x2".
        Assert.Equal(new[] { TrapType.ice, TrapType.x2, TrapType.x2 }, mng.trapDic.Values.OrderBy(v => v.ToString()));
        Assert.Empty(mng.m_trapTypeList);

        // Each gate appears in its scheduled second and is gone 10 s later.
        var seen = new Dictionary<TrapGate, (double born, double gone)>();
        const float dt = 0.05f;
        // The third gate is due at 14 + 8 + 8 = 30 s at the latest and gone by 40, so 45 s covers
        // the whole life of all three.
        while (rig.G.Rt.TimeD < 45)
        {
            rig.G.Frames(1, dt);
            foreach (var g in Gates(mng)) if (!seen.ContainsKey(g)) seen[g] = (mng.m_trapTime, double.NaN);
            // NaN marks a gate still standing; the first frame in which Exists is false fixes its
            // end time, and later frames leave it alone.
            foreach (var g in seen.Keys.ToList()) if (!g.Exists && double.IsNaN(seen[g].gone)) seen[g] = (seen[g].born, mng.m_trapTime);
        }
        var born = seen.OrderBy(s => s.Value.born).ToList();
        Assert.Equal(3, born.Count);
        for (int i = 0; i < 3; i++)
        {
            // Times are sampled once per frame, hence the slack of two frames, 0.1 s.
            Assert.InRange(born[i].Value.born, keys[i], keys[i] + 2 * dt);
            Assert.InRange(born[i].Value.gone - born[i].Value.born, 10 - 2 * dt, 10 + 2 * dt);
        }
        Assert.Equal(new[] { TrapType.ice, TrapType.x2, TrapType.x2 }, born.Select(b => KindOf(b.Key)).OrderBy(k => k.ToString()));
        Assert.Equal(2, rig.G.Lines.Count(l => l.Contains("机关生成 x2")));
        Assert.Equal(1, rig.G.Lines.Count(l => l.Contains("机关生成 ice")));
        Assert.Empty(rig.G.Errors);
    }

    /// <summary>
    /// Tells the kind from the component's class, independently of the schedule. A class without an
    /// arm throws, so a new gate type needs one here.
    /// </summary>
    private static TrapType KindOf(TrapGate g) => g switch
    {
        TrapDouble => TrapType.x2,
        TrapBig => TrapType.big,
        TrapZiDan => TrapType.kingo,
        TrapIce => TrapType.ice,
        TrapWind => TrapType.wind,
        TrapFire => TrapType.flame,
        _ => throw new InvalidOperationException(g.GetType().Name),
    };

    [Fact]
    public void AStageWithNoGateCountsHasNoGates()
    {
        using var rig = new LaunchRig();
        var mng = Spawner(Stage());
        rig.G.RunFor(60, 0.05f);

        Assert.Empty(mng.trapDic);
        Assert.DoesNotContain(mng.CurTrapObj!.Transform.Children, c => c.Owner.GetComponent<TrapGate>() != null);
        Assert.DoesNotContain(rig.G.Lines, l => l.Contains("机关生成"));
    }

    [Fact]
    public void GatesArePlacedAtTheirHeightInsideTheAreaAndScaledFromTheTestTrap()
    {
        using var rig = new LaunchRig();
        var mng = Spawner(Stage(big: 1, kingo: 1, wind: 1, flame: 1, x2: 1, ice: 1), testTrapHeight: 0.09f);
        var placed = new List<TrapGate>();
        // Gates last about 10 s, so the early ones are gone before the late ones come and must be
        // collected as they appear. With gaps of at most 8 s the sixth is due by 14 + 5 * 8 = 54
        // s.
        while (rig.G.Rt.TimeD < 60)
        {
            rig.G.Frames(1, 0.05f);
            foreach (var g in Gates(mng)) if (!placed.Contains(g)) placed.Add(g);
        }

        Assert.Equal(6, placed.Count);
        Assert.Equal(Enum.GetValues<TrapType>().Where(t => t != TrapType.baguazhen).OrderBy(t => t), placed.Select(KindOf).OrderBy(t => t));
        foreach (var g in placed)
        {
            // Positions are relative to the trap area at (0.5, 0, 3): local X from -8.43 to 3.52
            // is world X from -7.93 to 4.02, and local Z from -4 to 15 is world Z from -1 to 18.
            var local = g.Transform.LocalPosition;
            Assert.Equal(1.69f, local.Y, 4);
            Assert.InRange(local.X, -8.43f, 3.52f);
            Assert.InRange(local.Z, -4f, 15f);
            Assert.Equal(new Vector3(0.06f, 0.09f, 0.06f), g.Transform.LocalScale);
        }
    }

    [Fact]
    public void TheClockStandsStillOutsideTheBattle()
    {
        using var rig = new LaunchRig();
        var mng = Spawner(Stage(x2: 1));
        // Set before the first frame, so the clock has had no chance to advance; the schedule is
        // still drawn up, as the single trapDic entry shows.
        Globals.Instance.CurGameType = Globals.GameType.GameReday;
        rig.G.RunFor(30, 0.05f);
        Assert.Equal(0f, mng.m_trapTime);
        Assert.Single(mng.trapDic);

        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        // The first gate is due by second 14, so 15 s of battle takes it out of the schedule and
        // onto the field.
        rig.G.RunFor(15, 0.05f);
        Assert.Empty(mng.trapDic);
        Assert.Single(Gates(mng));
    }

    [Fact]
    public void TheBoardTurnsEndlesslyOnceShown()
    {
        using var rig = new LaunchRig();
        var mng = Spawner(Stage());
        var board = new SceneObject("baGuaZhen", mng.CurTrapObj!.Transform);
        board.SetActive(false);
        rig.Frames(1);

        mng.CreatBaGuaZhen();
        Assert.True(board.ActiveSelf);
        // A full turn every 10 s at an even pace, over and over.
        foreach (var (wait, degrees) in new[] { (2.5, 90f), (5.0, 270f), (5.0, 90f), (7.5, 0f) })
        {
            // The waits add up: 2.5 s gives 90 degrees, 7.5 s gives 270, 12.5 s gives 450, which
            // faces like 90, and 20 s gives two full turns.
            rig.G.RunFor(wait);
            var facing = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
            // Comparing facing vectors makes whole turns drop out; a distance of 0.02 allows
            // roughly one degree of error.
            Assert.True(Vector3.Distance(facing, board.Transform.Forward) < 0.02f, $"expected {degrees} degrees, facing {board.Transform.Forward}");
        }
    }
}
