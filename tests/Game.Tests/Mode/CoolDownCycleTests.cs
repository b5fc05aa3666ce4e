using Engine.Tweening;

namespace DiceSiege.Tests.Mode;

/// <summary>The launcher cool-down: its length, the gauges, and the enemy's one shot a cycle 2.8 s in.</summary>
[Collection("game")]
public sealed class CoolDownCycleTests
{
    private const string CdButton = nameof(GameView.m_addCavalryBtn);

    [Theory]
    [InlineData("5", "0.05", 3, 0, 4.85, 4.70)]
    [InlineData("5", "0.05", 3, 1, 4.85, 4.65)]  // bought in the ready state: the old reduction at the build, the new one at the start
    [InlineData("4", "0.1", 2, 2, 3.8, 3.4)]
    [InlineData("5", "0.05", 0, 0, 5.0, 5.0)]
    public void The_cool_down_is_row_5_less_the_reduction_at_the_build_and_less_the_then_current_reduction_at_the_start(
        string baseCd, string perLevel, int cdLv, int bought, double atBuild, double atStart)
    {
        using var b = new BattleBoot(new GameData { CdLv = cdLv, gold = 100000 }, new Dictionary<int, string> { [5] = baseCd, [4] = perLevel });
        // A rebuilt level: by now the roster holds the record's cool-down level.
        MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);
        b.Frames(2);
        Assert.Equal(atBuild, b.Mode.m_cdTime, 1e-4);
        for (int i = 0; i < bought; i++) b.Press(CdButton);
        Assert.Equal(cdLv + bought, RoleInfo.Instance.CdLv);
        Assert.Equal(atBuild, b.Mode.m_cdTime, 1e-4); // buying touches nothing until the start

        b.Start();
        Assert.Equal(atStart, b.Mode.m_cdTime, 1e-4);
        Assert.Contains(b.Mode.m_cdTime.ToString(System.Globalization.CultureInfo.InvariantCulture), b.G.Lines);
        Assert.Equal(360 / b.Mode.m_cdTime, b.Mode.m_cdJianGe, 1e-3);

        // The cycle really lasts that long: from one enemy reload to the next.
        var first = b.Enemy.m_dice;
        double t0 = b.G.Rt.TimeD;
        b.RunUntil(() => !ReferenceEquals(b.Enemy.m_dice, first), atStart + 1);
        Assert.Equal(atStart, b.G.Rt.TimeD - t0, 0.04);
    }

    [Theory]
    [InlineData(3, 0, 5.0, 4.85)]
    [InlineData(3, 1, 5.0, 4.80)]
    public void The_first_build_of_a_run_takes_off_nothing_because_the_roster_learns_the_record_later(int cdLv, int bought, double atBuild, double atStart)
    {
        // The HUD copies the record's level into the roster when it starts, after the first level is built.
        using var b = new BattleBoot(new GameData { CdLv = cdLv, gold = 100000 }, new Dictionary<int, string> { [4] = "0.05" });
        Assert.Equal(atBuild, b.Mode.m_cdTime, 1e-4);
        for (int i = 0; i < bought; i++) b.Press(CdButton);
        b.Start();
        Assert.Equal(atStart, b.Mode.m_cdTime, 1e-4);
    }

    [Theory]
    [InlineData("5", 1f / 60f)]
    [InlineData("3", 0.02f)]
    public void Both_gauges_run_down_from_full_to_empty_once_a_cycle(string cycle, float dt)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle });
        float cd = float.Parse(cycle, System.Globalization.CultureInfo.InvariantCulture);
        var my = b.Mode.m_myCdShader!;
        var npc = b.Mode.m_npcCdShader!;
        Assert.Equal(360f, my.GetFloat("_Angle"));
        Assert.Equal(360f, npc.GetFloat("_Angle"));
        b.Start();

        // A cycle starts on the frame the enemy launcher is reloaded, with both gauges empty.
        var die = b.Enemy.m_dice;
        b.RunUntil(() => !ReferenceEquals(b.Enemy.m_dice, die), cd + 1, dt);
        double start = b.G.Rt.TimeD;
        Assert.Equal(0f, my.GetFloat("_Angle"));
        Assert.Equal(0f, npc.GetFloat("_Angle"));
        foreach (var part in new[] { 0.25, 0.5, 0.9 })
        {
            b.RunFor(start + part * cd - b.G.Rt.TimeD, dt);
            float elapsed = (float)(b.G.Rt.TimeD - start);
            Assert.Equal(360f - elapsed * 360f / cd, my.GetFloat("_Angle"), 0.05f);
            Assert.Equal(my.GetFloat("_Angle"), npc.GetFloat("_Angle"));
        }
    }

    /// <summary>Cycle starts (the enemy reloads) and aim starts (the enemy's marker begins its glide), in game seconds.</summary>
    private static (List<double> cycles, List<double> aims, bool anyThrow) Watch(BattleBoot b, double seconds, float dt)
    {
        var cycles = new List<double>();
        var aims = new List<double>();
        bool anyThrow = false, gliding = false;
        var die = b.Enemy.m_dice;
        var marker = b.Enemy.EndObj!.Transform;
        double end = b.G.Rt.TimeD + seconds;
        while (b.G.Rt.TimeD < end)
        {
            b.Frames(1, dt);
            if (!ReferenceEquals(b.Enemy.m_dice, die)) { die = b.Enemy.m_dice; cycles.Add(b.G.Rt.TimeD); }
            bool now = Tweens.IsTweening(marker);
            if (now && !gliding)
            {
                aims.Add(b.G.Rt.TimeD);
                Assert.True(b.Enemy.isMove);
                Assert.True(b.Enemy.EndObj.ActiveSelf && b.Enemy.lineDisplay!.Owner.ActiveSelf);
            }
            gliding = now;
            if (die is { flyIng: true }) anyThrow = true;
        }
        return (cycles, aims, anyThrow);
    }

    [Theory]
    [InlineData("3", 1f / 60f)]
    [InlineData("2.9", 0.02f)]
    [InlineData("5", 1f / 60f)]
    [InlineData("5", 0.02f)]
    public void The_enemy_aims_once_a_cycle_2_8_seconds_into_it(string cycle, float dt)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle });
        float cd = float.Parse(cycle, System.Globalization.CultureInfo.InvariantCulture);
        b.Start();
        // The start's frame already ran the first battle frame, which began the first cycle.
        Assert.NotNull(b.Enemy.m_dice);
        double begin = b.G.Rt.TimeD;
        // One whole cycle and the aim of the next.
        var (cycles, aims, _) = Watch(b, cd + 2.9, dt);
        double end = b.G.Rt.TimeD;

        var starts = new[] { begin }.Concat(cycles).ToList();
        Assert.True(starts.Count >= 2);
        // One aim in every cycle that has run past 2.8 s, 2.8 s into it.
        var done = starts.Where(s => end - s > 2.8 + dt).ToList();
        Assert.Equal(done.Count, aims.Count);
        for (int i = 0; i < aims.Count; i++)
        {
            double into = aims[i] - done[i];
            Assert.True(into > 2.8 - dt - 1e-3 && into <= 2.8 + dt + 1e-3, $"aim {i} came {into:0.000} s into its cycle");
        }
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData("2.8", 1f / 60f)]
    [InlineData("2.8", 0.02f)]
    [InlineData("2.5", 1f / 60f)]
    [InlineData("1", 0.02f)]
    public void The_enemy_never_fires_in_a_cycle_of_2_8_seconds_or_less(string cycle, float dt)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle });
        b.Start();
        float cd = float.Parse(cycle, System.Globalization.CultureInfo.InvariantCulture);
        var (cycles, aims, anyThrow) = Watch(b, 2 * cd + 0.2, dt);
        Assert.True(cycles.Count >= 2);
        Assert.Empty(aims);
        Assert.False(anyThrow);
        Assert.False(b.Enemy.EndObj!.ActiveSelf);
        Assert.True(b.Mode.m_isNpcShoot);
    }

    [Fact]
    public void Before_the_start_nothing_runs()
    {
        using var b = new BattleBoot();
        b.RunFor(6);
        Assert.Empty(b.Player.m_dice);
        Assert.Null(b.Enemy.m_dice);
        Assert.Equal(360f, b.Mode.m_myCdShader!.GetFloat("_Angle"));
        Assert.False(Tweens.IsTweening(b.Enemy.EndObj!.Transform));
    }
}
